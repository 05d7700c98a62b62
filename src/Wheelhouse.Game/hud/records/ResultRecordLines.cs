using System.Globalization;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play.Records;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Hud.Records;

/// <summary>
/// Two lines on a result panel under the reward: the time left (or points) with the best, and
/// what is new: a record, a medal, or that the autopilot drove and nothing was recorded.
/// Filled from the recorders' last outcome each time the panel opens.
/// </summary>
public sealed class ResultRecordLines : Behaviour
{
    public static readonly Color NewsColor = Color.FromHex("FFC428");
    public static readonly Color QuietColor = Color.FromHex("AAB2C0");

    public Text timeLine = null!;
    public Text newsLine = null!;
    private ChallengeRecorder? challenges;
    private DriftRecorder? drifts;

    /// <summary>Adds the lines to <paramref name="panel"/>, growing it by their height; the button at its foot stays clear.</summary>
    public static ResultRecordLines Build(GameObject panel, float top)
    {
        var rt = panel.RectTransform!;
        rt.SizeDelta += new Vector2(0f, 72f);
        var lines = panel.AddComponent<ResultRecordLines>();
        lines.timeLine = UiKit.Label(rt, "RecordTime", "", 26, Color.White);
        lines.timeLine.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(540, 34), new Vector2(0, top));
        lines.newsLine = UiKit.Label(rt, "RecordNews", "", 26, NewsColor);
        lines.newsLine.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(540, 34), new Vector2(0, top - 36));
        return lines;
    }

    // The panel is shown after the run was recorded: each showing reads the last outcome.
    protected override void OnEnable()
    {
        timeLine.Value = newsLine.Value = "";
        if (!challenges.IsAlive()) challenges = ZORNEX.GameManager.instance?.GetComponent<ChallengeRecorder>();
        if (challenges is not null) OnChallenge(challenges);
        if (!drifts.IsAlive()) drifts = Play.GameManagerDrift.instance?.GetComponent<DriftRecorder>();
        if (drifts is not null) OnDrift(drifts);
    }

    private void OnChallenge(ChallengeRecorder r)
    {
        if (r.Last is not { } o) return;
        var culture = CultureInfo.CurrentCulture;
        var time = string.Format(culture, Localization.Get(RecordTextKeys.TimeLeft), o.TimeLeft);
        timeLine.Value = o.Best is { } best ? time + "   " + string.Format(culture, Localization.Get(RecordTextKeys.Best), best) : time;
        if (!o.Counted) Quiet(Localization.Get(RecordTextKeys.Autopilot));
        else if (o.NewBest || o.NewMedal)
        {
            var news = o.NewBest ? Localization.Get(RecordTextKeys.NewRecord) : "";
            if (o.NewMedal) news = (news.Length > 0 ? news + "  " : "") + Localization.Get(RecordTextKeys.MedalWon(o.Medal));
            Loud(news);
        }
        else newsLine.Value = "";
    }

    private void OnDrift(DriftRecorder r)
    {
        if (r.Last is not { } o) return;
        var culture = CultureInfo.CurrentCulture;
        timeLine.Value = o.Best is { } best ? string.Format(culture, Localization.Get(RecordTextKeys.Points), best.ToString("n0", culture)) : "";
        if (o.NewBest) Loud(Localization.Get(RecordTextKeys.NewRecord));
        else newsLine.Value = "";
    }

    private void Loud(string text)
    {
        newsLine.Value = text;
        newsLine.Color = NewsColor;
    }

    private void Quiet(string text)
    {
        newsLine.Value = text;
        newsLine.Color = QuietColor;
    }
}

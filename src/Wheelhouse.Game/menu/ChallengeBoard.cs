using System.Globalization;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play.Records;
using MyUtils;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// The challenge board of the main menu: every level of every kind with the player's best time
/// left and medal, the medals held, and the drift run's best. A record to look at, not a way to
/// start a level: the city offers its challenges as before. Read from the store each time it opens.
/// </summary>
[UpdateOrder(-100)]
public sealed class ChallengeBoard : Behaviour
{
    public static readonly Color GoldColor = Color.FromBytes(255, 196, 40);
    public static readonly Color SilverColor = Color.FromBytes(200, 208, 220);
    public static readonly Color BronzeColor = Color.FromBytes(205, 128, 60);
    public static readonly Color NoMedalColor = Color.FromBytes(70, 78, 94);

    /// <summary>One line of the board: a level's name, best and medal.</summary>
    public sealed class Row
    {
        public string Kind = "";
        public string Level = "";
        public Text Best = null!;
        public Image Medal = null!;
        public Text MedalLetter = null!;
        /// <summary>Plays the level's kept best run; shown when one is kept.</summary>
        public GameObject Watch = null!;
    }

    public readonly List<Row> rows = new();
    public Text? medalsText;
    public Text? driftText;
    public GameObject? driftWatch;
    /// <summary>The hint at the foot, and in its place why a replay could not be played.</summary>
    public Text? hintText, refusedText;
    public RectTransform? panel;
    public Menu? menu;

    public bool IsOpen => panel is not null && panel.GameObject.ActiveSelf && panel.AnchoredX < 350f;

    public void Open()
    {
        if (panel is null) return;
        Refresh();
        if (menu is not null) menu.isFirstScene = false;
        Utils.FadeInImageCustom(UIManager.instance!.background, 0.85f);
        Utils.MoveX(panel, 0f);
    }

    public void Close()
    {
        if (panel is null) return;
        if (menu is not null) menu.isFirstScene = true;
        Utils.MoveXOut(panel, 900f);
        Utils.FadeOutImage(UIManager.instance!.background);
    }

    protected override void Update()
    {
        // The back action (Backspace, the pad's B) closes the board before the menu hears it.
        if (IsOpen && EventSystem.Current.TakeCancel()) Close();
    }

    /// <summary>Fills every line from the store.</summary>
    public void Refresh()
    {
        var culture = CultureInfo.CurrentCulture;
        foreach (var row in rows)
        {
            var best = PlayerRecords.Best(row.Kind, row.Level);
            row.Best.Value = best is { } b ? string.Format(culture, Localization.Get(RecordTextKeys.SecondsLeft), b) : Localization.Get(RecordTextKeys.None);
            var medal = PlayerRecords.MedalOf(row.Kind, row.Level);
            row.Medal.Color = ColorOf(medal);
            row.MedalLetter.Value = medal == Medal.None ? "" : medal.ToString()[..1];
            row.Watch.SetActive(Replay.ReplayWatch.KeptBest(Scenes.GameScenes.City, GameTypeOf(row.Kind), row.Level) is not null);
        }
        driftWatch?.SetActive(Replay.ReplayWatch.KeptBest(Scenes.GameScenes.Drift, -1, "") is not null);
        ShowRefused(null);
        var (g, s, br) = PlayerRecords.MedalCount();
        if (medalsText is not null)
            medalsText.Value = string.Format(culture, Localization.Get(RecordTextKeys.Medals), g, s, br, g + s + br, ProvenTimes.Levels.Count);
        if (driftText is not null)
            driftText.Value = PlayerRecords.DriftBest() is { } points
                ? string.Format(culture, Localization.Get(RecordTextKeys.Drift), points.ToString("n0", culture))
                : Localization.Get(RecordTextKeys.DriftNone);
    }

    /// <summary>Watches the kept best run of a line of the board (the drift run's with <paramref name="row"/> null).</summary>
    public void Watch(Row? row)
    {
        var refused = row is null
            ? Replay.ReplayWatch.WatchKeptBest(Scenes.GameScenes.Drift, -1, "")
            : Replay.ReplayWatch.WatchKeptBest(Scenes.GameScenes.City, GameTypeOf(row.Kind), row.Level);
        ShowRefused(refused);
    }

    private void ShowRefused(string? text)
    {
        if (refusedText is null) return;
        refusedText.Value = text ?? "";
        refusedText.GameObject.SetActive(text is not null);
        hintText?.GameObject.SetActive(text is null);
    }

    private static int GameTypeOf(string kind)
    {
        foreach (var k in Play.Challenges.ChallengeKinds.All)
            if (k.Name == kind) return k.GameType;
        return -2;
    }

    public static Color ColorOf(Medal medal) => medal switch
    {
        Medal.Gold => GoldColor,
        Medal.Silver => SilverColor,
        Medal.Bronze => BronzeColor,
        _ => NoMedalColor,
    };
}

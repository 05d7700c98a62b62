using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// The drift scene's HUD: the shared pause menu (pause, continue, restart, menu, the back key,
/// the application going to the background) and horn, and the run's widgets that follow the
/// drift controller (timer, points, the tier text of each drift, the end panel). The drift
/// lot has no indicator or headlight switches. The widgets are set with the scene.
/// </summary>
public sealed class GameUIDrift : DriverHud<GameUIDrift>
{
    private static readonly Color EndBackground = Color.FromBytes(0, 0, 0, 150);

    public GameObject completed = null!;
    public RectTransform background = null!;
    public Image timeImg = null!;
    public Text driftText = null!;
    public Text driftPointText = null!;
    public Text driftEndScore = null!;

    private GameManagerDrift? manager;

    protected override bool HasLightSwitches => false;

    protected override bool BackKeyBlocked => GameManagerDrift.instance is { isGameEnded: true };

    // The pad's Start does not pause over the end panel either.
    protected override bool PadPauseBlocked => completed.ActiveSelf;

    protected override void Start()
    {
        base.Start();
        manager = GameManagerDrift.InstanceFor(this);
        if (manager is null) return;
        manager.UseTimer(timeImg);
        manager.DriftEnded += OnDriftEnded;
        manager.DriftTextDue += OnDriftTextDue;
        manager.RunEnded += OnRunEnded;
    }

    protected override void OnReleased()
    {
        base.OnReleased();
        if (manager is null) return;
        manager.DriftEnded -= OnDriftEnded;
        manager.DriftTextDue -= OnDriftTextDue;
        manager.RunEnded -= OnRunEnded;
        manager = null;
    }

    private void OnDriftEnded(GameManagerDrift m, int points)
    {
        driftPointText.Value = DecimalTexts.Get(m.driftPoint);
        driftText.GameObject.SetActive(true);
        driftText.Color = GameManagerDrift.Tier(points).Color;
        driftText.Value = m.TierText(points);
    }

    private void OnDriftTextDue(GameManagerDrift m) => driftText.GameObject.SetActive(false);

    private void OnRunEnded(GameManagerDrift m)
    {
        driftEndScore.Value = DecimalTexts.Get(m.driftPoint);
        MyUtils.Utils.FadeInGameBackground(background, EndBackground);
        MyUtils.Utils.ScaleUp(completed);
    }
}

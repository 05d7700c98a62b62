using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// The Watch button of a result panel: shown when the panel opens and the scene's recorder holds
/// the run just ended (not in a replay, whose recorder is off); it plays that run again.
/// </summary>
public sealed class WatchEntry : Behaviour
{
    private GameObject? button;

    /// <summary>Adds the button to <paramref name="panel"/> at <paramref name="position"/> from its foot.</summary>
    public static WatchEntry Add(RectTransform panel, Vector2 position, Vector2 size, float fontSize)
    {
        var entry = panel.GameObject.AddComponent<WatchEntry>();
        entry.button = DriverHudLayout.Button(panel, "Watch", Localization.Get(ReplayTextKeys.Watch), new Vector2(0.5f, 0f), size, position,
            entry.WatchLastRun, DriverHudLayout.ButtonBlue, fontSize).GameObject;
        return entry;
    }

    // The panel opens after the run was recorded.
    protected override void OnEnable() => button?.SetActive(LastRun() is not null);

    public void WatchLastRun()
    {
        if (LastRun() is { } run) ReplayWatch.Watch(run, ReplayWatch.ReturnSceneFor(run.Scene));
    }

    private static RunRecording? LastRun()
        => ReplayWatch.WholeFrames ? null : EngineObject.FindObjectOfType<RunRecorder>() is { Enabled: true } r ? r.LastRun : null;
}

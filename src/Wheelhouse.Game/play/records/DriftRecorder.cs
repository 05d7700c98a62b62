using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play.Records;

/// <summary>Beside the drift run's controller: offers the run's points to the drift record when the run ends.</summary>
public sealed class DriftRecorder : Behaviour
{
    private GameManagerDrift? manager;

    public DriftOutcome? Last { get; private set; }

    protected override void Start()
    {
        manager = GetComponent<GameManagerDrift>() ?? GameManagerDrift.instance;
        if (manager is not null) manager.RunEnded += OnRunEnded;
    }

    protected override void OnDestroy()
    {
        if (manager is not null) manager.RunEnded -= OnRunEnded;
    }

    private void OnRunEnded(GameManagerDrift m)
    {
        // The drift lot has no autopilot: every run is the player's own.
        Last = PlayerRecords.Drift(m.driftPoint, counted: true);
    }
}

using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using ZORNEX;

namespace Wheelhouse.Game.Play.Records;

/// <summary>
/// Beside the city's challenge controller: notes which level a challenge was built from and
/// whether the autopilot drove any part of it, and when it completes, offers the time left to
/// the player's records; the result panel reads <see cref="Last"/>.
/// </summary>
public sealed class ChallengeRecorder : Behaviour
{
    private GameManager? manager;
    private CarAutopilot? autopilot;
    private bool autopilotDrove;
    private bool watching;

    /// <summary>What the last completed run did to its record; null before one, or when the level is not known.</summary>
    public RecordOutcome? Last { get; private set; }

    protected override void Start()
    {
        manager = GetComponent<GameManager>() ?? GameManager.instance;
        if (manager is not null) manager.PhaseChanged += OnPhase;
    }

    protected override void OnDestroy()
    {
        if (manager is not null) manager.PhaseChanged -= OnPhase;
    }

    protected override void Update()
    {
        if (watching && AutopilotEngaged()) autopilotDrove = true;
    }

    private bool AutopilotEngaged() => autopilot.IsAlive() && autopilot!.Engaged;

    private void OnPhase(GameManager m)
    {
        switch (m.Phase)
        {
            case ChallengePhase.Preparing:
                if (!autopilot.IsAlive()) autopilot = FindObjectOfType<CarAutopilot>();
                autopilotDrove = AutopilotEngaged();
                watching = true;
                Last = null;
                break;
            case ChallengePhase.Completing:
                watching = false;
                if (AutopilotEngaged()) autopilotDrove = true;
                // The spawner builds after the phase turns to preparing: its level is read now.
                if (m.Running is { } kind && InstantiateManager.instance?.CurrentLevel is { } level)
                {
                    float left = (m.timeImg?.FillAmount ?? 0f) * GameManager.ChallengeTime;
                    Last = PlayerRecords.Complete(kind.Name, level, left, counted: !autopilotDrove);
                }
                break;
            case ChallengePhase.Ended when m.isFailed:
                watching = false;
                Last = null;
                break;
        }
    }
}

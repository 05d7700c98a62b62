using System.Numerics;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using ZORNEX;

namespace Wheelhouse.Game.Hud.Guide;

/// <summary>
/// Where the running challenge wants the car next, by its kind's own lookup (the one its
/// autopilot goal drives to): the checkpoint gate shown now, the waiting passenger, or the
/// destination once the passenger sits. Barrels stand in view on their ground and get no pointer.
/// </summary>
public sealed class GuideTarget
{
    private IChallengeKind? kind;
    private Func<Vector3?>? next;

    /// <summary>The place to drive to now; false when no challenge runs or it has none to point at.</summary>
    public bool Find(GameManager manager, out Vector3 at)
    {
        at = default;
        if (manager.Phase != ChallengePhase.Running || manager.Running is not { } running) return false;
        if (!ReferenceEquals(running, kind))
        {
            kind = running;
            next = running.NextPlace();
        }
        if (next?.Invoke() is not { } place) return false;
        at = place;
        return true;
    }
}

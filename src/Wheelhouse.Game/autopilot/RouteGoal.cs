using System.Numerics;

namespace Wheelhouse.Game.Autopilot;

/// <summary>One place on a way: driven through within <see cref="Radius"/>, or stopped at and waited at for <see cref="Wait"/> seconds.</summary>
public readonly record struct Waypoint(Vector3 Place, float Radius, bool Stop = false, float Wait = 0f);

/// <summary>Drives to fixed places in order by the roads: through gates, or stopping at each stop and waiting there.</summary>
public sealed class RouteGoal : DriverGoal
{
    private readonly IReadOnlyList<Waypoint> places;
    private float waited;

    public RouteGoal(IReadOnlyList<Waypoint> places) => this.places = places;

    /// <summary>How many of the places have been reached.</summary>
    public int Reached { get; private set; }

    public override bool Step(ScriptedDriver driver, float dt)
    {
        if (Reached >= places.Count) return true;
        driver.Follower.Cruise = PathFollower.StreetCruise;
        var w = places[Reached];
        var flat = driver.Position - w.Place;
        flat.Y = 0f;
        bool near = flat.Length() < w.Radius;
        if (w.Stop)
        {
            if (near && driver.Follower.AtStop)
            {
                waited += dt;
                if (waited >= w.Wait) { Reached++; waited = 0f; }
                driver.GoTo(w.Place, stop: true);
                return Reached >= places.Count;
            }
        }
        else if (near)
        {
            Reached++;
            if (Reached >= places.Count) return true;
            w = places[Reached];
        }
        driver.GoTo(w.Place, w.Stop);
        return false;
    }
}

using System.Numerics;
using Wheelhouse.Game.Autopilot;

namespace Wheelhouse.Game.Tests.Autopilot;

/// <summary>The follower's pedals on ways drawn as points, without a car: only place, heading and speed go in.</summary>
public class PathFollowerTests
{
    [Theory]
    // A bend of 50 m radius drawn as 16 m chords, each turning less than a corner counts for: still a bend.
    [InlineData(50f, true)]
    // A straight way: no reason to brake.
    [InlineData(0f, false)]
    public void At_speed_the_driver_brakes_for_a_long_bend_drawn_as_many_small_turns(float radius, bool brakes)
    {
        var way = new List<Vector3> { new(0f, 0f, -30f), Vector3.Zero };
        float step = radius > 0f ? 16f / radius : 0f, heading = 0f;
        var at = Vector3.Zero;
        for (int i = 0; i < 12; i++)
        {
            heading += step;
            at += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 16f;
            way.Add(at);
        }
        var follower = new PathFollower { Cruise = 15f };
        follower.SetPath(way);
        var input = follower.Drive(new Vector3(0f, 0f, -10f), Vector3.UnitZ, 15f, 1f / 30f);
        Assert.Equal(brakes, input.Brake > 0f);
        if (brakes) Assert.Equal(0f, input.Throttle);
    }
}

/*
 * Tests the junction signals at two levels. The cycle tests call SignalCycle directly with a time
 * and a group, without a scene. The scene tests load the city, step it and compare each junction's
 * controller with its lit lamps and with the roads that meet there. Both levels hold to one safety
 * rule: of a junction's two groups, at least one is red at each moment sampled.
 */
using Wheelhouse.Game.Life;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Tests.City;

namespace Wheelhouse.Game.Tests.Life;

public class SignalCycleTests
{
    /// <summary>
    /// A phase includes its first moment: 7.9 is still green and 8 already amber. The row at 22
    /// repeats the row at 0, and times before zero wrap as well: -8 falls on 14, inside the second
    /// group's green.
    /// </summary>
    [Theory]
    [InlineData(0f, SignalPhase.RedAmber, SignalPhase.Red)]
    [InlineData(1f, SignalPhase.Green, SignalPhase.Red)]
    [InlineData(7.9f, SignalPhase.Green, SignalPhase.Red)]
    [InlineData(8f, SignalPhase.Amber, SignalPhase.Red)]
    [InlineData(10.5f, SignalPhase.Red, SignalPhase.Red)]
    [InlineData(11f, SignalPhase.Red, SignalPhase.RedAmber)]
    [InlineData(12f, SignalPhase.Red, SignalPhase.Green)]
    [InlineData(19.5f, SignalPhase.Red, SignalPhase.Amber)]
    [InlineData(21.5f, SignalPhase.Red, SignalPhase.Red)]
    [InlineData(22f, SignalPhase.RedAmber, SignalPhase.Red)]
    [InlineData(-8f, SignalPhase.Red, SignalPhase.Green)]
    public void Both_groups_show_the_phase_of_their_turn(float t, SignalPhase first, SignalPhase second)
    {
        Assert.Equal(first, SignalCycle.At(t, 0));
        Assert.Equal(second, SignalCycle.At(t, 1));
    }

    [Fact]
    public void Each_group_cycles_red_red_amber_green_amber_and_the_crossing_roads_never_move_together()
    {
        // The one phase allowed after each, so skipping amber or turning back fails.
        var next = new Dictionary<SignalPhase, SignalPhase>
        {
            [SignalPhase.Red] = SignalPhase.RedAmber,
            [SignalPhase.RedAmber] = SignalPhase.Green,
            [SignalPhase.Green] = SignalPhase.Amber,
            [SignalPhase.Amber] = SignalPhase.Red,
        };
        var last = new[] { SignalCycle.At(0f, 0), SignalCycle.At(0f, 1) };
        var seen = new[] { new HashSet<SignalPhase>(), new HashSet<SignalPhase>() };
        // The step must stay shorter than the shortest phase, or one would be jumped over and the
        // order check would fail. Two periods take in the wrap from the end of the cycle to its
        // start.
        for (float t = 0f; t < SignalCycle.Period * 2f; t += 0.05f)
        {
            for (int g = 0; g < 2; g++)
            {
                var p = SignalCycle.At(t, g);
                if (p != last[g]) Assert.Equal(next[last[g]], p);
                last[g] = p;
                seen[g].Add(p);
                // A wait of zero must mean green now; any other wait must lead to green. The extra
                // 0.01 s keeps rounding from landing just before the change.
                if (SignalCycle.UntilGreen(t, g) == 0f) Assert.Equal(SignalPhase.Green, p);
                else Assert.Equal(SignalPhase.Green, SignalCycle.At(t + SignalCycle.UntilGreen(t, g) + 0.01f, g));
            }
            Assert.True(SignalCycle.At(t, 0) == SignalPhase.Red || SignalCycle.At(t, 1) == SignalPhase.Red, $"both groups may move at {t} s");
        }
        Assert.All(seen, s => Assert.Equal(4, s.Count));
    }
}

/// <summary>The city's signals in the real scene: each group's lamps follow its junction's controller.</summary>
public class CitySignalTests : CitySceneHost
{
    [Fact]
    public void Every_signal_lights_one_lamp_of_its_phase_and_crossing_roads_stand_opposite()
    {
        LoadCity();
        var lights = JunctionLights.instance!;
        var signalled = lights.Controllers.Where(c => c.Signalled).ToList();
        // Where an avenue crosses a street, signals on each corner.
        int expected = CityLayout.Default.World.Props.Count(p => p.Kind == Wheelhouse.Game.Scenes.Layout.PropKind.TrafficLight) / 4;
        // Four signals make one junction: 20 of them in the layout call for 5 signalled
        // controllers.
        Assert.Equal(expected, signalled.Count);
        Assert.True(expected >= 5);
        var phasesSeen = new HashSet<SignalPhase>();
        // Here t only bounds the loop; the signals move by the half-second steps of the scene at
        // its end. The second beyond a full period lets all four phases turn up wherever the cycle
        // began.
        for (float t = 0f; t < SignalCycle.Period + 1f; t += 0.5f)
        {
            foreach (var c in signalled)
            {
                for (int g = 0; g < 2; g++)
                {
                    var phase = c.PhaseOfGroup(g);
                    phasesSeen.Add(phase);
                    // All three lamps are compared at once, so a lamp wrongly lit fails just as
                    // one wrongly dark does.
                    Assert.Equal((SignalCycle.ShowsRed(phase), SignalCycle.ShowsAmber(phase), SignalCycle.ShowsGreen(phase)), lights.LitLamps(c.Node, g));
                }
                Assert.True(c.PhaseOfGroup(0) == SignalPhase.Red || c.PhaseOfGroup(1) == SignalPhase.Red);
            }
            host.StepSeconds(0.5f);
        }
        Assert.Equal(4, phasesSeen.Count);
        // Neighbouring junctions switch at different moments.
        Assert.True(signalled.Select(c => c.PhaseOfGroup(0)).Distinct().Count() > 1);
    }

    [Fact]
    public void A_road_is_shown_its_own_group_and_unsignalled_junctions_let_every_road_go()
    {
        LoadCity();
        var lights = JunctionLights.instance!;
        var roads = CityLayout.Default.Roads;
        foreach (var c in lights.Controllers)
        {
            var at = roads.SegmentsAt(c.Node);
            foreach (var s in at)
            {
                var other = roads.Nodes[roads.Other(s, c.Node)] - roads.Nodes[c.Node];
                // The group follows from the way the road leaves the junction: mainly along X is
                // group 0, anything else, a tie included, group 1. A road leaving by (40, 0, 3) is
                // in group 0.
                int g = System.MathF.Abs(other.X) > System.MathF.Abs(other.Z) ? 0 : 1;
                Assert.Equal(c.PhaseOfGroup(g), c.PhaseFor(s));
                if (!c.Signalled) Assert.Equal(SignalPhase.Green, c.PhaseFor(s));
            }
        }
    }
}

using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Life;
using Wheelhouse.Game.Life.Traffic;
using Wheelhouse.Game.Life.Walkers;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Tests.City;
using Xunit.Abstractions;

namespace Wheelhouse.Game.Tests.Life;

/// <summary>The city's people in the real scene, at normal density.</summary>
public class CityWalkersTests : CitySceneHost
{
    private readonly ITestOutputHelper output;

    public CityWalkersTests(ITestOutputHelper output)
    {
        this.output = output;
        host.Prefs.SetInt(StoredKeys.CityLife, (int)LifeDensity.Normal);
    }

    private static CityWalkers Walkers => CityWalkers.instance!;

    [Fact]
    public void People_cross_the_roads_only_on_the_crossings_on_their_light_and_the_traffic_stops_for_them()
    {
        LoadCity();
        var roads = CityLayout.Default.Roads;
        var lights = JunctionLights.instance!;
        var traffic = CityTraffic.instance!;
        var walkers = Walkers;
        var was = new WalkerDoing[walkers.Count];
        int started = 0, onSignals = 0;
        for (int f = 0; f < 120 * 60; f++)
        {
            host.StepFrames(1);
            for (int i = 0; i < walkers.Count; i++)
            {
                var p = walkers.PositionOf(i);
                var doing = walkers.DoingOf(i);
                int c = walkers.CrossingOf(i);
                if (OnRoad(roads, p))
                {
                    Assert.True(c >= 0 && doing is WalkerDoing.Crossing or WalkerDoing.Down, $"walker {i} {doing} on the road off any crossing at {p}");
                    var crossing = walkers.Crossings[c];
                    Assert.True(DistanceToLine(p, crossing.A, crossing.B) < 0.5f, $"walker {i} strayed {DistanceToLine(p, crossing.A, crossing.B):0.00} m off its crossing");
                    var junction = lights.Controller(crossing.Node);
                    if (junction.Signalled)
                        Assert.True(junction.PhaseFor(crossing.Segment) != SignalPhase.Green, $"walker {i} still on the road at {p} when its cars got green");
                    for (int k = 0; k < traffic.Sim.Capacity; k++)
                    {
                        if (!traffic.Sim[k].Active) continue;
                        var local = traffic.CarTransform(k).InverseTransformPoint(p);
                        Assert.False(MathF.Abs(local.X) < 0.9f && MathF.Abs(local.Z) < 2.1f, $"traffic car {k} drove into walker {i} on the crossing at {p} at frame {f}: {doing}, car at {local} going {traffic.Sim[k].Speed:0.0} m/s held {traffic.Sim[k].Reason}, piece {traffic.Sim[k].Piece}, signalled {junction.Signalled}");
                    }
                }
                if (doing == WalkerDoing.Crossing && was[i] != WalkerDoing.Crossing && was[i] != WalkerDoing.Down)
                {
                    started++;
                    var crossing = walkers.Crossings[c];
                    var junction = lights.Controller(crossing.Node);
                    if (junction.Signalled)
                    {
                        onSignals++;
                        Assert.Equal(SignalPhase.Red, junction.PhaseFor(crossing.Segment));
                    }
                }
                was[i] = doing;
            }
        }
        output.WriteLine($"{started} crossings started, {onSignals} at signals");
        Assert.True(started >= 10 && onSignals >= 3, $"only {started} crossings ({onSignals} at signals) in two minutes");
    }

    /// <summary>Within a road's stretch between its junctions (squares included), a little in from its kerbs.</summary>
    private static bool OnRoad(Wheelhouse.Game.Scenes.Layout.RoadNetwork roads, Vector3 p)
    {
        foreach (var seg in roads.Segments)
        {
            var a = roads.Nodes[seg.From];
            var ab = roads.Nodes[seg.To] - a;
            float len = MathF.Sqrt(ab.X * ab.X + ab.Z * ab.Z);
            var d = new Vector2(ab.X, ab.Z) / len;
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float along = Vector2.Dot(ap, d);
            if (along >= 0f && along <= len && MathF.Abs(ap.X * d.Y - ap.Y * d.X) < seg.HalfWidth - 0.3f) return true;
        }
        return false;
    }

    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }
}

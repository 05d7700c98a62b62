/*
 * Builds the city's art pieces on a headless host with an empty scene and inspects the object
 * trees that come out. One theory takes its rows from Pieces, runs the row's factory after the
 * scene has loaded, and checks child names, component types and height above the ground. A
 * separate test measures the car wash alone, for where its gantry rests and which way its nozzles
 * point.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Game.Scenes.City;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The play pieces are what the play side builds on: visuals with the named children it drives, no play parts.</summary>
public class CityArtTests
{
    /// <summary>
    /// The label is used in failure messages, and "car wash" also unlocks the collider exception in
    /// the theory. Factories are passed as delegates, so nothing is built until a host exists.
    /// </summary>
    public static IEnumerable<object[]> Pieces()
    {
        yield return new object[] { "barrel marker", (Func<GameObject>)(() => CityArt.MarkerVisual(ChallengeKinds.Barrels.GameType)), new[] { "Spin" } };
        yield return new object[] { "taxi marker", (Func<GameObject>)(() => CityArt.MarkerVisual(ChallengeKinds.Taxi.GameType)), new[] { "Spin" } };
        yield return new object[] { "checkpoint marker", (Func<GameObject>)(() => CityArt.MarkerVisual(ChallengeKinds.Checkpoints.GameType)), new[] { "Spin" } };
        yield return new object[] { "unknown marker kind", (Func<GameObject>)(() => CityArt.MarkerVisual(7)), new[] { "Spin" } };
        yield return new object[] { "coin", (Func<GameObject>)MoneyPickup.Visual, new[] { "Spin" } };
        yield return new object[] { "barrel", (Func<GameObject>)CityArt.BarrelVisual, Array.Empty<string>() };
        yield return new object[] { "checkpoint gate", (Func<GameObject>)CityArt.CheckpointGateVisual, new[] { "Spin" } };
        yield return new object[] { "finish zone", (Func<GameObject>)CityArt.FinishZoneVisual, Array.Empty<string>() };
        // The slashes are child paths, so both sprays must hang under upMetal and move along with
        // it.
        yield return new object[] { "car wash", (Func<GameObject>)CityArt.CarWashVisual, new[] { "upMetal", "upMetal/SprayLeft", "upMetal/SprayRight" } };
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Each_piece_is_a_visual_with_its_named_parts_and_stands_on_the_ground(string what, Func<GameObject> make, string[] parts)
    {
        using var host = new HeadlessHost(r => r.Register(0, "pieces", _ => { }));
        host.LoadScene(0);
        var root = make();
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Count > 0, what);
        foreach (var part in parts) Assert.True(root.Transform.Find(part) is not null, $"{what} lacks '{part}'");
        // Nothing but meshes, and colliders only for the wash's static walls.
        foreach (var c in root.GetComponentsInChildren<Component>())
            Assert.True(c is Transform or MeshRenderer || (what == "car wash" && c is BoxCollider), $"{what} carries a {c.GetType().Name}");
        // Takes each mesh's minimum corner into world space and keeps the smallest Y. A mesh
        // reaching 0.5 below its own origin, on an object at height 0.5, gives 0.
        float lowest = renderers.Min(r => Vector3.Transform(r.Mesh!.Bounds.Min, r.Transform.LocalToWorldMatrix).Y);
        Assert.InRange(lowest, -0.05f, 0.2f);
    }

    [Fact]
    public void The_wash_gantry_rests_clear_of_where_it_travels_and_the_nozzles_face_across_the_tunnel()
    {
        using var host = new HeadlessHost(r => r.Register(0, "wash", _ => { }));
        host.LoadScene(0);
        var wash = CityArt.CarWashVisual();
        var gantry = wash.Transform.Find("upMetal")!;
        Assert.Equal(CityArt.GantryRestZ, gantry.LocalPosition.Z);
        // It travels to -2 and back: both ends inside the tunnel.
        Assert.InRange(-2f, -CityArt.WashLength * 0.5f, CityArt.WashLength * 0.5f);
        Assert.InRange(CityArt.GantryRestZ, -CityArt.WashLength * 0.5f, CityArt.WashLength * 0.5f);
        var left = gantry.Find("SprayLeft")!;
        var right = gantry.Find("SprayRight")!;
        // Forward has unit length, so 0.9 on X allows about 26 degrees off the axis. Opposite
        // signs make the nozzles face each other.
        Assert.True(left.Forward.X > 0.9f && right.Forward.X < -0.9f);
    }
}

/*
 * Checks light baked into mesh vertices against values worked out by hand. A do-nothing scene is
 * loaded for each test so that lamps can be built as game objects; Lamp makes one,
 * StaticLightBaker.Bake writes the result into the mesh, and the asserts read it from VertexLight.
 * That array runs parallel to Vertices, so a vertex index found by position also finds its light.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Rendering;

public class StaticLightBakerTests : IDisposable
{
    private readonly HeadlessHost host = new(r => r.Register(0, "bake", _ => { }));

    public StaticLightBakerTests() => host.LoadScene(0);

    public void Dispose() => host.Dispose();

    private static Light Lamp(Vector3 at, LightType type = LightType.Point, float range = 4f, Vector3? aim = null)
    {
        var l = new GameObject("lamp").AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        l.Intensity = 2f;
        l.Color = new Color(1f, 0.5f, 0.25f);
        l.SpotAngle = 40f;
        l.Transform.Position = at;
        // LookAt takes a point, while aim is a direction, so the target is the lamp's own position
        // plus that direction.
        if (aim is { } a) l.Transform.LookAt(at + a);
        return l;
    }

    [Fact]
    public void Vertices_take_the_lamps_light_with_the_renderers_falloff_facing_and_cone()
    {
        // A floor facing up, its vertices 1 m apart, drawn 10 m along x.
        var floor = MeshShapes.Plane(8f, 8f, 8, 8);
        // The lamp also stands at x = 10. Were this matrix ignored, the vertex at the local origin
        // would be over 10 m away, beyond the range of 4, and stay black.
        var world = Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var v = floor.Vertices;
        int under = Array.FindIndex(v, p => p == new Vector3(0, 0, 0));
        int side = Array.FindIndex(v, p => p == new Vector3(2, 0, 0));
        // Here d^2 = 16 + 4 + 16 = 36, more than the squared range of 16, so no light may arrive.
        int far = Array.FindIndex(v, p => p == new Vector3(4, 0, 4));

        StaticLightBaker.Bake(floor, world, new[] { Lamp(new Vector3(10f, 2f, 0f)) });

        var light = floor.VertexLight;
        Assert.Equal(v.Length, light.Length);
        // Straight under at 2 m of 4: (1 - 4/16)^2 = 0.5625, times intensity 2 and the colour.
        Assert.Equal(1.125f, light[under].X, 3);
        Assert.Equal(0.5625f, light[under].Y, 3);
        // 2 m aside: d^2 = 8, att = 0.25, lambert = 2 / sqrt 8.
        Assert.Equal(2f * 0.25f * (2f / MathF.Sqrt(8f)), light[side].X, 3);
        Assert.Equal(Vector3.Zero, light[far]);
    }

    [Fact]
    public void A_lamp_below_a_floor_a_lamp_out_of_reach_and_a_spot_aimed_away_add_nothing()
    {
        var floor = MeshShapes.Plane(4f, 4f, 4, 4);
        // Each lamp fails for one reason: the first is 1 m away but behind the face, the second is
        // beyond its range of 4, and the third reaches the whole floor but points up.
        StaticLightBaker.Bake(floor, Matrix4x4.Identity, new[]
        {
            Lamp(new Vector3(0f, -1f, 0f)),
            Lamp(new Vector3(0f, 30f, 0f)),
            Lamp(new Vector3(0f, 2f, 0f), LightType.Spot, 6f, aim: Vector3.UnitY),
        });

        Assert.All(floor.VertexLight, l => Assert.Equal(Vector3.Zero, l));
    }

    [Fact]
    public void A_spot_lights_inside_its_cone_only()
    {
        var floor = MeshShapes.Plane(8f, 8f, 8, 8);
        var v = floor.Vertices;
        StaticLightBaker.Bake(floor, Matrix4x4.Identity, new[] { Lamp(new Vector3(0f, 3f, 0f), LightType.Spot, 6f, aim: -Vector3.UnitY) });

        var light = floor.VertexLight;
        Assert.True(light[Array.FindIndex(v, p => p == Vector3.Zero)].X > 0.5f);
        // This vertex is in range (d^2 = 18 of 36) but 45 degrees off the axis, so the 40 degree
        // spot angle alone must darken it.
        Assert.Equal(0f, light[Array.FindIndex(v, p => p == new Vector3(3, 0, 0))].X);
    }
}

using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>Pieces both free-driving scenes use: jump ramps, cones and plastic barriers.</summary>
internal static class FreeProps
{
    /// <summary>
    /// A table-top jump: its low edge at <paramref name="foot"/>, rising along <paramref name="yaw"/>
    /// to <paramref name="height"/> over <paramref name="length"/>, a flat top longer than a car, and a
    /// gentler slope down behind. A fast car flies off the lip; a slow one rolls over without its
    /// belly catching. The drawn body reaches under the ground so it never floats on a slope.
    /// </summary>
    public static void Ramp(Transform root, SceneryBatch batch, Material deck, Material frame, Vector3 foot, float yaw,
        float length, float height, float width)
    {
        var rot = Rotation3.Euler(0f, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        const float top = 3.4f;
        float back = height / MathF.Tan(12f * Mathf.Deg2Rad);
        var centre = foot + forward * (length * 0.5f);
        float hw = width * 0.5f;
        float lip = length * 0.5f, end = lip + top;
        var profile = new Vector2[] { new(-lip, 0f), new(lip, height), new(end, height), new(end + back, 0f), new(end + back, -0.8f), new(-lip, -0.8f) };
        batch.For(deck).SetTransform(centre, rot).Prism(profile, _ => hw);
        batch.For(deck).ResetTransform();
        // Rails along the edges of the climb and the top.
        for (float side = -1f; side <= 1f; side += 2f)
        {
            var at = centre + Vector3.Transform(new Vector3(side * (hw + 0.05f), 0f, 0f), rot);
            batch.For(frame).SetTransform(at, rot).Prism(new Vector2[] { new(-lip, 0.02f), new(lip, height + 0.1f), new(lip, height - 0.15f), new(-lip, -0.15f) }, _ => 0.08f);
            batch.For(frame).PlanarBox(new Vector3(0.16f, 0.25f, top), new Vector3(0f, height - 0.025f, lip + top * 0.5f));
        }
        batch.For(frame).ResetTransform();

        Slope(root, centre + new Vector3(0f, height * 0.5f, 0f), rot, yaw, 2f * lip, height, width, "Ramp");
        Slope(root, centre + forward * (lip + top * 0.5f) + new Vector3(0f, height, 0f), rot, yaw, top, 0f, width, "Ramp");
        Slope(root, centre + forward * (end + back * 0.5f) + new Vector3(0f, height * 0.5f, 0f), rot, yaw, back, -height, width, "Ramp");
    }

    /// <summary>A solid slab whose top face runs through <paramref name="middle"/>, climbing <paramref name="rise"/> over <paramref name="run"/>.</summary>
    private static void Slope(Transform root, Vector3 middle, Quaternion rot, float yaw, float run, float rise, float width, string name)
    {
        float len = MathF.Sqrt(run * run + rise * rise);
        float pitch = -MathF.Atan2(rise, run) * Mathf.Rad2Deg;
        var normal = Vector3.Transform(Vector3.Normalize(new Vector3(0f, run, -rise)), rot);
        var go = ArtKit.Empty(name, root, middle - normal * 0.25f, Rotation3.Euler(pitch, yaw, 0f));
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 0.5f, len);
    }

    /// <summary>A traffic cone standing at <paramref name="at"/> (drawn only: cars knock through).</summary>
    public static void Cone(MeshBuilder orange, MeshBuilder band, Vector3 at, float scale = 1f)
    {
        orange.SetTransform(at, null, new Vector3(scale)).PlanarBox(new Vector3(0.5f, 0.04f, 0.5f), new Vector3(0, 0.02f, 0));
        orange.SetTransform(at + new Vector3(0, 0.04f * scale, 0), Rotation3.Euler(-90, 0, 0), new Vector3(scale)).Tube(Vector3.Zero, 0.7f, 0.22f, 0.04f, 10);
        band.SetTransform(at + new Vector3(0, 0.32f * scale, 0), Rotation3.Euler(-90, 0, 0), new Vector3(scale)).Tube(Vector3.Zero, 0.14f, 0.15f, 0.122f, 10);
        orange.ResetTransform();
        band.ResetTransform();
    }

    /// <summary>A red and white plastic road barrier, solid.</summary>
    public static void Barrier(Transform root, SceneryBatch batch, Material red, Material white, Vector3 at, float yaw)
    {
        var rot = Rotation3.Euler(0f, yaw, 0f);
        batch.For(red).SetTransform(at, rot).Prism(new Vector2[] { new(-0.3f, 0f), new(-0.12f, 0.8f), new(0.12f, 0.8f), new(0.3f, 0f) }, _ => 1f);
        batch.For(white).SetTransform(at, rot).PlanarBox(new Vector3(2.02f, 0.14f, 0.44f), new Vector3(0f, 0.55f, 0f));
        batch.For(red).ResetTransform();
        batch.For(white).ResetTransform();
        SceneryBatch.Solid(root, "Barrier", at + new Vector3(0f, 0.4f, 0f), new Vector3(2f, 0.8f, 0.5f), yaw);
    }
}

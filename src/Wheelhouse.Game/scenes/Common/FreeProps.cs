using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>Pieces both free-driving scenes use: jump ramps, cones and plastic barriers.</summary>
internal static class FreeProps
{
    /// <summary>
    /// A kicker ramp: its low edge at <paramref name="foot"/>, rising along <paramref name="yaw"/>
    /// to <paramref name="height"/> over <paramref name="length"/>. The drawn wedge reaches under
    /// the ground so it never floats on a slope; the slope and the back wall are solid.
    /// </summary>
    public static void Ramp(Transform root, SceneryBatch batch, Material deck, Material frame, Vector3 foot, float yaw,
        float length, float height, float width)
    {
        var rot = Rotation3.Euler(0f, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var centre = foot + forward * (length * 0.5f);
        float hw = width * 0.5f;
        var surface = batch.For(deck).At(centre, rot);
        surface.AddProfile(new Vector2[] { new(-length * 0.5f, 0f), new(length * 0.5f, height), new(length * 0.5f, -0.8f), new(-length * 0.5f, -0.8f) }, _ => hw);
        surface.Reset();
        // Side rails along the deck's edges.
        for (float side = -1f; side <= 1f; side += 2f)
        {
            var at = centre + Vector3.Transform(new Vector3(side * (hw + 0.05f), 0f, 0f), rot);
            batch.For(frame).At(at, rot).AddProfile(new Vector2[] { new(-length * 0.5f, 0.02f), new(length * 0.5f, height + 0.1f), new(length * 0.5f, height - 0.15f), new(-length * 0.5f, -0.15f) }, _ => 0.08f);
        }
        batch.For(frame).Reset();

        float slope = MathF.Sqrt(length * length + height * height);
        float pitch = -MathF.Atan2(height, length) * Mathf.Rad2Deg;
        var normal = Vector3.Transform(Vector3.Normalize(new Vector3(0f, length, -height)), rot);
        var deckCentre = centre + new Vector3(0f, height * 0.5f, 0f) - normal * 0.25f;
        var deckCollider = ArtKit.Empty("Ramp", root, deckCentre, Rotation3.Euler(pitch, yaw, 0f));
        deckCollider.AddComponent<BoxCollider>().Size = new Vector3(width, 0.5f, slope);
        SceneryBatch.Solid(root, "Ramp back", centre + forward * (length * 0.5f - 0.2f) + new Vector3(0f, (height - 0.8f) * 0.5f, 0f),
            new Vector3(width, height + 0.8f, 0.4f), yaw);
    }

    /// <summary>A traffic cone standing at <paramref name="at"/> (drawn only: cars knock through).</summary>
    public static void Cone(ShapeBuilder orange, ShapeBuilder band, Vector3 at, float scale = 1f)
    {
        orange.At(at, null, new Vector3(scale)).AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.04f, 0.5f));
        orange.At(at + new Vector3(0, 0.04f * scale, 0), Rotation3.Euler(-90, 0, 0), new Vector3(scale)).AddTubeZ(Vector3.Zero, 0.7f, 0.22f, 0.04f, 10);
        band.At(at + new Vector3(0, 0.32f * scale, 0), Rotation3.Euler(-90, 0, 0), new Vector3(scale)).AddTubeZ(Vector3.Zero, 0.14f, 0.15f, 0.122f, 10);
        orange.Reset();
        band.Reset();
    }

    /// <summary>A red and white plastic road barrier, solid.</summary>
    public static void Barrier(Transform root, SceneryBatch batch, Material red, Material white, Vector3 at, float yaw)
    {
        var rot = Rotation3.Euler(0f, yaw, 0f);
        batch.For(red).At(at, rot).AddProfile(new Vector2[] { new(-0.3f, 0f), new(-0.12f, 0.8f), new(0.12f, 0.8f), new(0.3f, 0f) }, _ => 1f);
        batch.For(white).At(at, rot).AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(2.02f, 0.14f, 0.44f));
        batch.For(red).Reset();
        batch.For(white).Reset();
        SceneryBatch.Solid(root, "Barrier", at + new Vector3(0f, 0.4f, 0f), new Vector3(2f, 0.8f, 0.5f), yaw);
    }
}

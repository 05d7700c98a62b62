using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>The wash's water: a fan of pale see-through jets from each nozzle towards the bay's middle.</summary>
internal static class WashSpray
{
    private static readonly Lazy<Mesh> jet = new(() => new MeshBuilder().Cone(0.32f, 1.6f, 10, Axis.Y, cap: false, center: new Vector3(0f, -0.8f, 0f)).ToMesh("water jet"));
    private static readonly Lazy<Material> water = new(() => new Material("wash water", new Color(0.75f, 0.9f, 1f, 0.45f))
    {
        Blend = BlendMode.Transparent,
        Unlit = true,
        DoubleSided = true,
    });

    /// <summary>Three jets at the nozzle's place, as children of <paramref name="group"/> so the group's pulse moves them.</summary>
    public static void Add(Transform group, Transform nozzle, bool onLeft)
    {
        var wash = group.Parent!;
        var at = wash.InverseTransformPoint(nozzle.Position);
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Jet");
            go.Transform.SetParent(group, worldPositionStays: false);
            go.Transform.LocalPosition = at + new Vector3(0f, -0.35f * i, 0f);
            // The cone's tip is at the nozzle and it opens towards the car: turned about z to point sideways and down.
            float side = onLeft ? -1f : 1f;
            go.Transform.LocalRotation = Rotation3.Euler(0f, 0f, side * (70f + 12f * i));
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = jet.Value;
            r.Material = water.Value;
        }
    }
}

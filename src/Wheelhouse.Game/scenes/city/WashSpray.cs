using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>The wash's water: a fan of pale see-through jets from each nozzle towards the bay's middle.</summary>
internal static class WashSpray
{
    private static readonly Lazy<Mesh> jet = new(() => new MeshBuilder().Cone(0.32f, 1.6f, 10, Axis.Y, cap: false, center: new Vector3(0f, -0.8f, 0f)).ToMesh("water jet"));
    private static readonly Lazy<Material> water = new(() => new Material("wash water", new Color(0.78f, 0.92f, 1f, 0.6f))
    {
        Blend = BlendMode.Transparent,
        Unlit = true,
        DoubleSided = true,
    });

    /// <summary>
    /// A group of jets on a nozzle bar, riding with the gantry: five down the bar's height,
    /// each opening from the bar towards the middle of the bay (the bar's forward).
    /// </summary>
    public static GameObject Add(Transform nozzle, string name)
    {
        var group = new GameObject(name);
        group.Transform.SetParent(nozzle, worldPositionStays: false);
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Jet");
            go.Transform.SetParent(group.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(0f, 0.7f - 0.35f * i, 0.05f);
            // The cone opens down its -y: tipped over to open along +z, fanning a little up and down.
            go.Transform.LocalRotation = Rotation3.Euler(JetTilt + (i - 2) * 9f, 0f, 0f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = jet.Value;
            r.Material = water.Value;
        }
        group.AddComponent<Wheelhouse.Game.Play.WaterSpray>();
        group.SetActive(false);
        return group;
    }

    /// <summary>The turn about x that lays a cone opening down -y along +z.</summary>
    public const float JetTilt = -90f;
}

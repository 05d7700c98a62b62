using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// The looks of the city's play pieces: plain visual objects (meshes and materials, no play
/// components). The play side adds triggers and behaviours. A child named "Spin" is meant to
/// turn about +Y; the car wash's moving gantry is its child "upMetal" with the "Spray*" nozzle
/// points on it. Every origin is on the ground.
/// </summary>
public static partial class CityArt
{
    /// <summary>Radius of a marker's glowing column (a trigger of this size fits it).</summary>
    public const float MarkerRadius = 2.2f;
    public const float MarkerHeight = 5f;

    /// <summary>A barrel stands on its base: radius and height of its cylinder, a fitting mass in kilograms.</summary>
    public const float BarrelRadius = 0.42f;
    public const float BarrelHeight = 1.15f;
    public const float BarrelMass = 40f;

    /// <summary>A checkpoint is a round gate of light: the car drives through its circle.</summary>
    public const float CheckpointRadius = 5f;
    public const float CheckpointHeight = 5f;

    /// <summary>The taxi drop-off zone on the road: width across the lane and length along it.</summary>
    public static readonly Vector2 FinishZoneSize = new(3.4f, 7f);

    public static Color KindColor(int gameType) => LookOf(gameType).Look.Color;

    // A number no kind has looks like the last kind.
    private static IChallengeKind LookOf(int gameType) => ChallengeKinds.For(gameType) ?? ChallengeKinds.All[^1];

    /// <summary>A marker: a glowing ring on the ground, a see-through column of the kind's colour and the kind's icon turning above it.</summary>
    public static GameObject MarkerVisual(int gameType)
    {
        var look = LookOf(gameType);
        int kind = look.GameType;
        var color = look.Look.Color;
        var root = new GameObject(look.Look.Name);
        Part(root.Transform, "Ring", new MeshBuilder().Torus(MarkerRadius, 0.14f, 40, 8, Axis.Y, new Vector3(0f, 0.12f, 0f)), Materials.Ring(kind, color));
        Part(root.Transform, "Column", new MeshBuilder().Cylinder(MarkerRadius - 0.1f, MarkerHeight, 32, Axis.Y, caps: false, center: new Vector3(0f, MarkerHeight * 0.5f, 0f)), Materials.Column(kind, color));
        Part(root.Transform, "Floor", new MeshBuilder().Cylinder(MarkerRadius, 0.02f, 32, Axis.Y, center: new Vector3(0f, 0.03f, 0f)), Materials.Floor(kind, color));
        var spin = new GameObject("Spin");
        spin.Transform.SetParent(root.Transform, worldPositionStays: false);
        spin.Transform.LocalPosition = new Vector3(0f, MarkerHeight * 0.55f, 0f);
        // The icon painted on both faces of a disc, upright, so it reads from any side as it turns.
        Part(spin.Transform, "Icon", new MeshBuilder().Cylinder(1.05f, 0.08f, 32, Axis.Z), Materials.Icon(look));
        Part(spin.Transform, "Icon rim", new MeshBuilder().Torus(1.08f, 0.07f, 32, 6, Axis.Z), Materials.Ring(kind, color));
        return root;
    }

    /// <summary>An oil drum with ribs and a hazard band, standing on its base.</summary>
    public static GameObject BarrelVisual()
    {
        var root = new GameObject("Barrel");
        var b = new MeshBuilder();
        b.Cylinder(BarrelRadius, BarrelHeight, 20, Axis.Y, center: new Vector3(0f, BarrelHeight * 0.5f, 0f));
        foreach (float y in new[] { 0.05f, BarrelHeight * 0.33f, BarrelHeight * 0.66f, BarrelHeight - 0.05f })
            b.Torus(BarrelRadius, 0.025f, 20, 4, Axis.Y, new Vector3(0f, y, 0f));
        Part(root.Transform, "Drum", b, Materials.BarrelPaint);
        Part(root.Transform, "Band", new MeshBuilder().Cylinder(BarrelRadius + 0.006f, 0.16f, 20, Axis.Y, caps: false, center: new Vector3(0f, BarrelHeight * 0.5f, 0f)), Materials.BarrelBand);
        Part(root.Transform, "Lid", new MeshBuilder().Cylinder(BarrelRadius * 0.25f, 0.03f, 10, Axis.Y, center: new Vector3(BarrelRadius * 0.45f, BarrelHeight + 0.015f, 0f)), Materials.Steel);
        return root;
    }

    /// <summary>
    /// A checkpoint: a glowing circle on the road, a see-through curtain of light round it, a
    /// bright crown and a tall beacon that shows over the roofs from far away.
    /// </summary>
    public static GameObject CheckpointGateVisual()
    {
        var root = new GameObject("Checkpoint");
        var gate = ChallengeKinds.Checkpoints;
        var cyan = gate.Look.Color;
        Part(root.Transform, "Ground ring", new MeshBuilder().Torus(CheckpointRadius, 0.18f, 48, 6, Axis.Y, new Vector3(0f, 0.2f, 0f)), Materials.Ring(gate.GameType, cyan));
        Part(root.Transform, "Curtain", new MeshBuilder().Cylinder(CheckpointRadius, CheckpointHeight, 48, Axis.Y, caps: false, center: new Vector3(0f, CheckpointHeight * 0.5f, 0f)), Materials.Curtain);
        Part(root.Transform, "Crown", new MeshBuilder().Torus(CheckpointRadius, 0.22f, 48, 6, Axis.Y, new Vector3(0f, CheckpointHeight, 0f)), Materials.Ring(gate.GameType, cyan));
        Part(root.Transform, "Beacon", new MeshBuilder().Cylinder(0.7f, 60f, 12, Axis.Y, caps: false, center: new Vector3(0f, CheckpointHeight + 30f, 0f)), Materials.Beacon);
        var spin = new GameObject("Spin");
        spin.Transform.SetParent(root.Transform, worldPositionStays: false);
        spin.Transform.LocalPosition = new Vector3(0f, CheckpointHeight + 2.2f, 0f);
        Part(spin.Transform, "Flag", new MeshBuilder().Cylinder(1.5f, 0.1f, 32, Axis.Z), Materials.Icon(gate));
        return root;
    }

    /// <summary>The taxi drop-off: a chequered box painted on the lane with glowing yellow edges and corner posts.</summary>
    public static GameObject FinishZoneVisual()
    {
        var root = new GameObject("Finish zone");
        var h = FinishZoneSize * 0.5f;
        var fill = new MeshBuilder();
        MeshBatch.Quad(fill, new(-h.X, 0.02f, -h.Y), new(-h.X, 0.02f, h.Y), new(h.X, 0.02f, h.Y), new(h.X, 0.02f, -h.Y), Vector3.UnitY,
            new(0, 0), new(0, 2), new(1, 2), new(1, 0));
        Part(root.Transform, "Chequer", fill, Materials.FinishChequer);
        var edge = new MeshBuilder();
        MeshBatch.Strip(edge, new(-h.X, 0.03f, -h.Y), new(h.X, 0.03f, -h.Y), 0.25f);
        MeshBatch.Strip(edge, new(h.X, 0.03f, -h.Y), new(h.X, 0.03f, h.Y), 0.25f);
        MeshBatch.Strip(edge, new(h.X, 0.03f, h.Y), new(-h.X, 0.03f, h.Y), 0.25f);
        MeshBatch.Strip(edge, new(-h.X, 0.03f, h.Y), new(-h.X, 0.03f, -h.Y), 0.25f);
        foreach (var (x, z) in new[] { (-h.X, -h.Y), (h.X, -h.Y), (-h.X, h.Y), (h.X, h.Y) })
            edge.Cylinder(0.08f, 1.6f, 8, Axis.Y, center: new Vector3(x, 0.8f, z));
        Part(root.Transform, "Edge", edge, Materials.FinishEdge);
        Part(root.Transform, "Glow", new MeshBuilder().Box(new Vector3(FinishZoneSize.X, 2.4f, FinishZoneSize.Y), new Vector3(0f, 1.2f, 0f)), Materials.FinishGlow);
        return root;
    }

    internal static GameObject Part(Transform parent, string name, MeshBuilder mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.ToMesh(name);
        r.Material = material;
        return go;
    }
}

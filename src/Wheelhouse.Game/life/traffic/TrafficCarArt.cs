using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Life.Traffic;

/// <summary>The proportions of one kind of traffic car; the root is on the ground under its middle, +Z the front.</summary>
public readonly record struct TrafficShape(string Name, float Length, float Width, float SillHeight, float BeltHeight,
    float CabinLength, float CabinOffset, float CabinHeight, float CabinTaper);

/// <summary>
/// The traffic's cars, made with the one mesh builder in the driven car's manner (rounded
/// body, glass house, dark tyres, lamps): per shape a body mesh in one paint material tinted per
/// car and one trim mesh of glass, tyres and lamps in vertex colours, so cars of a shape share
/// their meshes and materials and the renderer draws them together.
/// </summary>
public static class TrafficCarArt
{
    public static readonly TrafficShape[] Shapes =
    {
        new("hatchback", 3.9f, 1.72f, 0.3f, 0.95f, 2.0f, -0.35f, 0.58f, 0.8f),
        new("saloon", 4.5f, 1.8f, 0.28f, 0.9f, 2.2f, -0.2f, 0.55f, 0.75f),
        new("estate", 4.6f, 1.82f, 0.3f, 0.95f, 2.9f, -0.45f, 0.6f, 0.92f),
        new("suv", 4.6f, 1.9f, 0.42f, 1.2f, 2.6f, -0.3f, 0.65f, 0.85f),
        new("van", 5.0f, 1.95f, 0.4f, 1.35f, 3.6f, -0.6f, 0.95f, 0.96f),
    };

    public static readonly Color[] Paints =
    {
        new(0.85f, 0.86f, 0.88f), new(0.1f, 0.1f, 0.12f), new(0.62f, 0.08f, 0.08f), new(0.12f, 0.25f, 0.55f),
        new(0.55f, 0.57f, 0.6f), new(0.95f, 0.78f, 0.15f), new(0.2f, 0.42f, 0.28f), new(0.9f, 0.45f, 0.12f),
        new(0.35f, 0.55f, 0.75f), new(0.45f, 0.2f, 0.35f),
    };

    private static readonly Color32 Glass = new(40, 48, 60, 255);
    private static readonly Color32 Rubber = new(22, 22, 24, 255);
    private static readonly Color32 Rim = new(150, 152, 158, 255);
    private static readonly Color32 HeadLamp = new(235, 235, 220, 255);
    private static readonly Color32 TailLamp = new(190, 20, 18, 255);
    private static readonly Color32 Grille = new(30, 31, 34, 255);

    private static Mesh[]? bodies, trims, hazards;
    private static Material? paint, trim, hazard;

    public static Mesh Body(int shape) => (bodies ??= Shapes.Select(BuildBody).ToArray())[shape];
    public static Mesh Trim(int shape) => (trims ??= Shapes.Select(BuildTrim).ToArray())[shape];
    public static Mesh Hazards(int shape) => (hazards ??= Shapes.Select(BuildHazards).ToArray())[shape];
    /// <summary>The one paint material: each car tints it with its colour of <see cref="Paints"/>, so all bodies of a shape share their draws.</summary>
    public static Material PaintMaterial => paint ??= new Material("Traffic paint", new Color(1f, 1f, 1f));
    public static Material TrimMaterial => trim ??= new Material("Traffic trim", new Color(1f, 1f, 1f));
    public static Material HazardMaterial => hazard ??= ArtKit.Glow("Traffic hazards", new Color(1f, 0.62f, 0.1f), new Color(1f, 0.55f, 0.05f));

    /// <summary>The box a car of the shape fills (its collider), centred on its middle.</summary>
    public static Vector3 Size(int shape)
    {
        var s = Shapes[shape];
        return new Vector3(s.Width, s.BeltHeight + s.CabinHeight, s.Length);
    }

    private static Mesh BuildBody(TrafficShape s)
    {
        var b = new MeshBuilder();
        float body = s.BeltHeight - s.SillHeight;
        b.RoundedBox(new Vector3(s.Width, body, s.Length), 0.16f, 2, new Vector3(0f, s.SillHeight + body * 0.5f, 0f));
        // The cabin in the paint; its windows are trim laid over it.
        b.RoundedBox(new Vector3(s.Width * s.CabinTaper, s.CabinHeight, s.CabinLength), 0.12f, 2,
            new Vector3(0f, s.BeltHeight + s.CabinHeight * 0.5f - 0.02f, s.CabinOffset));
        return b.ToMesh($"traffic {s.Name} body");
    }

    private static Mesh BuildTrim(TrafficShape s)
    {
        var b = new MeshBuilder();
        // Windows a hair proud of the cabin: each side, the windscreen and the rear screen.
        b.Color = Glass;
        float cw = s.Width * s.CabinTaper, wy = s.BeltHeight + s.CabinHeight * 0.48f, wh = s.CabinHeight * 0.66f;
        foreach (float x in new[] { -1f, 1f })
            b.Box(new Vector3(0.02f, wh, s.CabinLength * 0.8f), new Vector3(x * (cw * 0.5f + 0.005f), wy, s.CabinOffset));
        b.Box(new Vector3(cw * 0.84f, wh, 0.02f), new Vector3(0f, wy, s.CabinOffset + s.CabinLength * 0.5f + 0.005f));
        b.Box(new Vector3(cw * 0.8f, wh * 0.9f, 0.02f), new Vector3(0f, wy, s.CabinOffset - s.CabinLength * 0.5f - 0.005f));
        float r = MathF.Min(0.36f, s.SillHeight + 0.05f);
        float axle = s.Length * 0.5f - MathF.Max(0.75f, s.Length * 0.19f);
        foreach (float z in new[] { axle, -axle })
            foreach (float x in new[] { -1f, 1f })
            {
                var at = new Vector3(x * (s.Width * 0.5f - 0.1f), r, z);
                b.Color = Rubber;
                b.Cylinder(r, 0.22f, 12, Axis.X, center: at);
                b.Color = Rim;
                b.Cylinder(r * 0.55f, 0.24f, 8, Axis.X, center: at);
            }
        float lampY = s.SillHeight + (s.BeltHeight - s.SillHeight) * 0.7f;
        float front = s.Length * 0.5f + 0.005f;
        foreach (float x in new[] { -1f, 1f })
        {
            b.Color = HeadLamp;
            b.Box(new Vector3(0.34f, 0.12f, 0.04f), new Vector3(x * (s.Width * 0.5f - 0.28f), lampY, front));
            b.Color = TailLamp;
            b.Box(new Vector3(0.3f, 0.14f, 0.04f), new Vector3(x * (s.Width * 0.5f - 0.25f), lampY, -front));
        }
        b.Color = Grille;
        b.Box(new Vector3(s.Width * 0.4f, 0.14f, 0.04f), new Vector3(0f, lampY - 0.05f, front));
        b.Box(new Vector3(s.Width * 0.9f, 0.12f, 0.06f), new Vector3(0f, s.SillHeight + 0.08f, front - 0.01f));
        b.Box(new Vector3(s.Width * 0.9f, 0.12f, 0.06f), new Vector3(0f, s.SillHeight + 0.08f, -front + 0.01f));
        return b.ToMesh($"traffic {s.Name} trim");
    }

    private static Mesh BuildHazards(TrafficShape s)
    {
        var b = new MeshBuilder();
        float y = s.SillHeight + (s.BeltHeight - s.SillHeight) * 0.7f;
        foreach (float z in new[] { s.Length * 0.5f + 0.02f, -s.Length * 0.5f - 0.02f })
            foreach (float x in new[] { -1f, 1f })
                b.Box(new Vector3(0.14f, 0.1f, 0.04f), new Vector3(x * (s.Width * 0.5f - 0.06f), y, z));
        return b.ToMesh($"traffic {s.Name} hazards");
    }
}

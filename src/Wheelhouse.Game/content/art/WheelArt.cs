/*
 * Builds one prefab template per row of a style table, modelling each wheel around its local X
 * axis with the two faces at plus and minus X. BuildTemplates makes the meshes and materials up
 * front, and each template's factory only assembles objects around them. One tyre mesh serves all
 * styles, while RimMesh runs once per style, builds both faces and passes barred styles to
 * AddSpokes. That method turns the style's kind into one or two bars per spoke position, and Spoke
 * emits the geometry. The parts are sized from shared radius and width constants, so changing one
 * moves tyre, rim and stripe together.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// The wheel models: one tyre and a rim per style. A wheel turns about its local X axis and
/// is the same from both sides, so one template fits the left and the right of the car.
/// </summary>
internal static class WheelArt
{
    /// <summary>Outer radius of every tyre; the car's wheel colliders use the same.</summary>
    public const float Radius = 0.34f;
    public const float Width = 0.24f;
    /// <summary>
    /// The tyre's bore and the rim barrel's outer surface both sit at this radius, which is what
    /// makes them meet without a gap.
    /// </summary>
    private const float RimRadius = 0.235f;

    /// <summary>
    /// Disc is drawn in RimMesh itself; any other kind needs a case in AddSpokes, or its rim
    /// silently gets no spokes.
    /// </summary>
    private enum SpokeStyle { Straight, Split, Turbine, Mesh, Disc }

    /// <summary>
    /// Dish is how far the spoke face is sunk from the wheel's edge. Split and Mesh draw two bars
    /// per counted spoke; Disc counts raised spots instead and ignores SpokeWidth. A null Stripe
    /// means no sidewall object.
    /// </summary>
    private sealed record Style(string Name, int Spokes, SpokeStyle Kind, float SpokeWidth, Color RimColor,
        float Dish, Color? Stripe = null, float Hub = 0.06f);

    /// <summary>
    /// The returned templates keep this order, and each name goes into the prefab, rim material and
    /// rim mesh names.
    /// </summary>
    private static readonly Style[] Styles =
    {
        new("Standard", 5, SpokeStyle.Straight, 0.05f, ArtKit.Rgb(0xB8BCC2), 0.015f),
        new("Ten Spoke", 10, SpokeStyle.Straight, 0.022f, ArtKit.Rgb(0xE9EDF2), 0.02f),
        new("Split Six", 6, SpokeStyle.Split, 0.022f, ArtKit.Rgb(0x1A1A1E), 0.035f),
        new("Turbine", 3, SpokeStyle.Turbine, 0.09f, ArtKit.Rgb(0xD4A531), 0.01f, Hub: 0.075f),
        new("Cross Mesh", 14, SpokeStyle.Mesh, 0.014f, ArtKit.Rgb(0xA8743A), 0.03f),
        new("Deep Dish", 8, SpokeStyle.Straight, 0.028f, ArtKit.Rgb(0x4A4F57), 0.06f, ArtKit.Rgb(0xF2F2F2)),
        new("Steelie", 8, SpokeStyle.Disc, 0.03f, ArtKit.Rgb(0xD22A2A), 0.015f, ArtKit.Rgb(0xF2F2F2)),
        new("Neon Twist", 7, SpokeStyle.Turbine, 0.03f, ArtKit.Rgb(0x26D1C4), 0.025f),
    };

    public static List<Prefab> BuildTemplates()
    {
        var rubber = new Material("Tyre", ArtKit.Rgb(0x202124));
        var tyre = TyreMesh();
        var list = new List<Prefab>(Styles.Length);
        foreach (var style in Styles)
        {
            var rim = RimMesh(style);
            var rimMaterial = new Material("Rim " + style.Name, style.RimColor);
            // Declared inside the loop so that each factory captures its own style's stripe, or
            // null.
            Mesh? stripe = null;
            Material? stripeMaterial = null;
            if (style.Stripe is { } sc)
            {
                stripe = StripeMesh();
                stripeMaterial = new Material("Sidewall " + style.Name, sc);
            }
            string name = "Wheel " + style.Name;
            // Each run of the factory creates new objects but reuses the captured meshes and
            // materials, so changing one of those shows on every wheel that shares it.
            list.Add(new Prefab(name, () =>
            {
                var root = new GameObject(name);
                ArtKit.MeshObject("Tyre", tyre, rubber, root.Transform);
                ArtKit.MeshObject("Rim", rim, rimMaterial, root.Transform);
                if (stripe is not null) ArtKit.MeshObject("Sidewall", stripe, stripeMaterial!, root.Transform);
                return root;
            }));
        }
        return list;
    }

    private static Mesh TyreMesh()
    {
        var b = new MeshBuilder();
        // Tread in two slightly rounded bands, then the sidewalls down to the rim.
        b.Ring(Vector3.Zero, Radius, RimRadius, Width * 0.8f, 28, faces: true);
        // The tread covers x up to 0.096 either way; these shoulders carry on from 0.096 to 0.12,
        // the full half width, at the smaller radius 0.325.
        b.Ring(new Vector3(Width * 0.45f, 0, 0), Radius - 0.015f, RimRadius, Width * 0.1f, 28, faces: false);
        b.Ring(new Vector3(-Width * 0.45f, 0, 0), Radius - 0.015f, RimRadius, Width * 0.1f, 28, faces: false);
        for (float side = -1f; side <= 1f; side += 2f)
        {
            float x = side * Width * 0.5f;
            for (int s = 0; s < 28; s++)
            {
                float a0 = s * MathF.Tau / 28, a1 = (s + 1) * MathF.Tau / 28;
                var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
                var o = new Vector3(x, 0, 0);
                b.PlanarQuad(o + d0 * RimRadius, o + d0 * (Radius - 0.015f), o + d1 * (Radius - 0.015f), o + d1 * RimRadius, new Vector3(side, 0, 0));
            }
        }
        return b.ToMesh("tyre");
    }

    private static Mesh StripeMesh()
    {
        // A white wall just proud of each sidewall.
        var b = new MeshBuilder();
        // Centred at 0.122 and 0.004 thick, the band starts on the sidewall at 0.12 and ends at
        // 0.124. Its radii, 0.265 to 0.295, stay inside the sidewall's 0.235 to 0.325.
        for (float side = -1f; side <= 1f; side += 2f)
            b.Ring(new Vector3(side * (Width * 0.5f + 0.002f), 0, 0), Radius - 0.045f, Radius - 0.075f, 0.004f, 28);
        return b.ToMesh("sidewall stripe");
    }

    private static Mesh RimMesh(Style s)
    {
        var b = new MeshBuilder();
        // Distance of the spoke face from the wheel's middle: 0.105 for a dish of 0.015, but 0.06
        // for a dish of 0.06.
        float face = Width * 0.5f - s.Dish;
        // Barrel and lip.
        b.Ring(Vector3.Zero, RimRadius, RimRadius - 0.02f, Width * 0.98f, 24, faces: true);
        for (float side = -1f; side <= 1f; side += 2f)
        {
            var c = new Vector3(side * face, 0, 0);
            // A dark brake disc behind the spokes makes their shape read.
            b.Ring(new Vector3(side * (face - 0.03f), 0, 0), RimRadius - 0.03f, s.Hub * 0.6f, 0.01f, 20);
            b.Ring(c, s.Hub, 0f, 0.04f, 12);
            b.Ring(new Vector3(side * (face + 0.006f), 0, 0), s.Hub * 0.55f, 0f, 0.012f, 6);
            // A deep dish gets a collar lining the well from the spoke face out to the wheel's
            // edge. The test is strict, so a dish of exactly 0.02 has none.
            if (s.Dish > 0.02f)
                b.Ring(new Vector3(side * (Width * 0.5f - s.Dish * 0.5f), 0, 0), RimRadius, RimRadius - 0.025f, s.Dish, 24);
            switch (s.Kind)
            {
                case SpokeStyle.Disc:
                    b.Ring(c, RimRadius - 0.02f, s.Hub, 0.012f, 24);
                    for (int i = 0; i < s.Spokes; i++)
                    {
                        float a = i * MathF.Tau / s.Spokes;
                        var d = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                        // The plate reaches 0.006 out from its centre and each spot spans 0.005 to
                        // 0.009, so spots overlap the plate and stand 0.003 proud.
                        b.Ring(c + d * (RimRadius * 0.62f) + new Vector3(side * 0.007f, 0, 0), 0.022f, 0f, 0.004f, 8);
                    }
                    break;
                default:
                    for (int i = 0; i < s.Spokes; i++)
                    {
                        float a = i * MathF.Tau / s.Spokes;
                        AddSpokes(b, s, c, a, side);
                    }
                    break;
            }
        }
        return b.ToMesh("rim " + s.Name);
    }

    private static void AddSpokes(MeshBuilder b, Style s, Vector3 c, float angle, float side)
    {
        // Bars start inside the hub and stop at 0.225, within the barrel's wall of 0.215 to 0.235,
        // so they join both.
        float inner = s.Hub * 0.9f, outer = RimRadius - 0.01f;
        switch (s.Kind)
        {
            case SpokeStyle.Straight:
                Spoke(b, c, angle, angle, inner, outer, s.SpokeWidth);
                break;
            case SpokeStyle.Split:
                Spoke(b, c, angle, angle - 0.12f, inner, outer, s.SpokeWidth);
                Spoke(b, c, angle, angle + 0.12f, inner, outer, s.SpokeWidth);
                break;
            case SpokeStyle.Turbine:
                // Angles run the opposite way round when seen from the other side, so side flips
                // the twist to make both faces look alike.
                Spoke(b, c, angle, angle + 0.55f * side, inner, outer, s.SpokeWidth);
                break;
            case SpokeStyle.Mesh:
                // With 14 spokes the spacing is about 0.449 radians, so each bar ends almost at
                // its neighbour's angle and crosses the bar coming back.
                Spoke(b, c, angle, angle + 0.45f, inner, outer, s.SpokeWidth);
                Spoke(b, c, angle, angle - 0.45f, inner, outer, s.SpokeWidth);
                break;
        }
    }

    /// <summary>A flat bar on the wheel face from the hub at angle a0 to the rim at angle a1.</summary>
    private static void Spoke(MeshBuilder b, Vector3 c, float a0, float a1, float r0, float r1, float width)
    {
        var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
        var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
        var p0 = c + d0 * r0;
        var p1 = c + d1 * r1;
        var along = Vector3.Normalize(p1 - p0);
        // Both ends share one x, so along is perpendicular to X and the cross product has unit
        // length; across is then exactly half the width. Coinciding ends would have no direction
        // to normalise.
        var across = Vector3.Cross(Vector3.UnitX, along) * (width * 0.5f);
        // Half the thickness, as P adds it both ways: a bar is 0.024 deep.
        var depth = new Vector3(0.012f, 0, 0);
        var mid = (p0 + p1) * 0.5f;
        var h = (p1 - p0) * 0.5f;
        // Eight corners of a bar lying across the face.
        Vector3 P(float u, float v, float w) => mid + h * u + across * v + depth * w;
        // Only the four long sides are made; the bar's two ends stay open.
        b.PlanarQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitX);
        b.PlanarQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitX);
        var sideN = Vector3.Normalize(across);
        b.PlanarQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), sideN);
        b.PlanarQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -sideN);
    }
}

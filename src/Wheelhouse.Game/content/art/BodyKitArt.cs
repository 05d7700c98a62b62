/*
 * Builds three fixed-order lists of prefabs, which CarContent keeps beside price arrays of the
 * same length. Part and Pipes run the drawing steps at once on fresh MeshBuilders, then return a
 * prefab whose factory only assembles game objects around the finished meshes. Wedge, Posts, Wing
 * and EndPlates add shapes to the builder they are given and share its current transform, so call
 * order matters wherever a shape sets one.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// Spoilers, bonnet scoops and exhausts. Each is drawn in the frame of its anchor: the
/// spoiler anchor sits on the boot lid at its rear edge, the scoop anchor on the middle of
/// the bonnet, the exhaust anchor under the rear bumper; +Z points to the car's front.
/// Entry 0 of the spoilers and scoops is empty: the standard car has neither.
/// </summary>
internal static class BodyKitArt
{
    private static readonly Material Carbon = new("Carbon", ArtKit.Rgb(0x1B1C1F));
    private static readonly Material Gloss = new("Gloss white", ArtKit.Rgb(0xF1F1EE));
    private static readonly Material Matte = new("Matte black", ArtKit.Rgb(0x2A2B2E));
    private static readonly Material Anodised = new("Anodised red", ArtKit.Rgb(0xC8202B));
    private static readonly Material Yellow = new("Race yellow", ArtKit.Rgb(0xF3C316));
    private static readonly Material Chrome = new("Chrome", ArtKit.Rgb(0xDCE2E8));
    private static readonly Material Steel = new("Steel", ArtKit.Rgb(0x8E949B));
    private static readonly Material Titanium = new("Titanium", ArtKit.Rgb(0x6D6FB8));
    private static readonly Material Soot = new("Pipe inside", ArtKit.Rgb(0x0B0B0C));

    /// <summary>
    /// The position in the list is the part's identity: it must match SpoilerPrices in CarContent,
    /// and a stored index points at it. Inserting or reordering entries would change which part and
    /// price an index means.
    /// </summary>
    public static List<Prefab> BuildSpoilers() => new()
    {
        Empty("No spoiler"),
        Part("Ducktail", Carbon, b => Wedge(b, new Vector3(0, 0, -0.02f), 1.45f, 0.09f, 0.22f)),
        Part("Lip Wing", Matte, b =>
        {
            Posts(b, 0.42f, 0.12f);
            Wing(b, new Vector3(0, 0.14f, -0.05f), 1.35f, 0.24f, 0.035f, 8f);
        }),
        Part("GT Wing", Carbon, b =>
        {
            Posts(b, 0.36f, 0.32f);
            Wing(b, new Vector3(0, 0.34f, -0.12f), 1.6f, 0.32f, 0.04f, 12f);
            // The plates stand at half the wing's span, 1.6 / 2 = 0.8, so a change of span needs a
            // change here too.
            EndPlates(b, 0.8f, new Vector3(0, 0.3f, -0.12f), 0.34f, 0.18f);
        }),
        Part("Swan Neck", Anodised, b =>
        {
            // Posts rise behind the boot and hook over onto the wing from above.
            foreach (float x in stackalloc float[] { -0.3f, 0.3f })
            {
                b.PlanarBox(new Vector3(0.03f, 0.4f, 0.08f), new Vector3(x, 0.2f, -0.2f));
                // The hook's underside is at 0.42 - 0.025 = 0.395, just below the post's top at
                // 0.4, so the two overlap and leave no gap.
                b.PlanarBox(new Vector3(0.03f, 0.05f, 0.2f), new Vector3(x, 0.42f, -0.14f));
            }
            Wing(b, new Vector3(0, 0.37f, -0.16f), 1.55f, 0.3f, 0.035f, 10f);
        }),
        Part("Double Deck", Yellow, b =>
        {
            Posts(b, 0.5f, 0.28f);
            Wing(b, new Vector3(0, 0.16f, -0.06f), 1.5f, 0.24f, 0.03f, 6f);
            Wing(b, new Vector3(0, 0.3f, -0.1f), 1.5f, 0.22f, 0.03f, 14f);
            EndPlates(b, 0.76f, new Vector3(0, 0.22f, -0.08f), 0.3f, 0.24f);
        }),
        Part("Roof Blade", Gloss, b =>
        {
            Posts(b, 0.62f, 0.22f);
            Wing(b, new Vector3(0, 0.24f, -0.08f), 1.7f, 0.2f, 0.05f, 4f);
            EndPlates(b, 0.86f, new Vector3(0, 0.2f, -0.08f), 0.28f, 0.16f);
        }),
    };

    public static List<Prefab> BuildScoops() => new()
    {
        Empty("No scoop"),
        Part("NACA Duct", Matte, b =>
        {
            // Profile points are (z, y) pairs: X runs along the car and Y is height.
            Span<Vector2> p = stackalloc Vector2[] { new(0.35f, 0f), new(-0.3f, 0f), new(-0.3f, 0.04f), new(0.2f, 0.02f) };
            // The half-width grows towards the rear: 0.116 at z = 0.35 and 0.168 at z = -0.3.
            b.Prism(p, q => 0.12f + (0.3f - q.X) * 0.08f);
        }),
        Part("Box Scoop", Carbon, b =>
        {
            Span<Vector2> p = stackalloc Vector2[] { new(0.4f, 0f), new(-0.35f, 0f), new(-0.35f, 0.1f), new(0.25f, 0.1f) };
            b.Prism(p, _ => 0.3f);
            b.PlanarBox(new Vector3(0.5f, 0.07f, 0.01f), new Vector3(0, 0.05f, 0.255f));
        }),
        Part("Shaker", Steel, b =>
        {
            b.PlanarBox(new Vector3(0.42f, 0.08f, 0.5f), new Vector3(0, 0.04f, 0f));
            // Stacked on the lower box: that one ends at y = 0.08, and this one starts at 0.13 -
            // 0.05 = 0.08.
            b.PlanarBox(new Vector3(0.36f, 0.1f, 0.42f), new Vector3(0, 0.13f, 0.02f));
            // The upper box's front face is at 0.02 + 0.21 = 0.23; adding half this plate's depth,
            // 0.005, rests it on that face.
            b.PlanarBox(new Vector3(0.3f, 0.07f, 0.01f), new Vector3(0, 0.13f, 0.235f));
        }),
        Part("Twin Nostrils", Gloss, b =>
        {
            Span<Vector2> p = stackalloc Vector2[] { new(0.3f, 0f), new(-0.25f, 0f), new(-0.25f, 0.08f), new(0.15f, 0.08f) };
            // Runs exactly twice, at -0.25 and 0.25; these values and the step are exact in
            // binary, so the float comparison does not miss the second one.
            for (float x = -0.25f; x <= 0.25f; x += 0.5f)
                b.SetTransform(new Vector3(x, 0, 0)).Prism(p, _ => 0.11f);
        }),
        Part("Blower", Chrome, b =>
        {
            b.PlanarBox(new Vector3(0.36f, 0.12f, 0.44f), new Vector3(0, 0.06f, 0f));
            b.PlanarBox(new Vector3(0.3f, 0.1f, 0.3f), new Vector3(0, 0.17f, 0.02f));
            // Drawn last because the transform would also move the boxes above. The tube starts at
            // the upper box's top, 0.17 + 0.05 = 0.22, and is turned to point up.
            b.SetTransform(new Vector3(0, 0.22f, 0.02f), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 0.16f, 0.1f, 0.12f, 12, 0.015f);
        }),
        Part("Louvres", Carbon, b =>
        {
            // Six slats from z = 0.25 to -0.25; the 0.1 spacing exceeds their 0.08 depth, which
            // leaves gaps between them.
            for (int i = 0; i < 6; i++)
                b.SetTransform(new Vector3(0, 0.02f, 0.25f - i * 0.1f), Rotation3.Euler(-25, 0, 0)).PlanarBox(new Vector3(0.7f, 0.015f, 0.08f));
        }),
    };

    /// <summary>
    /// Entry 0 is a real pipe here, on one side only, unlike the empty first spoiler and scoop. The
    /// order must match ExhaustPrices.
    /// </summary>
    public static List<Prefab> BuildExhausts() => new()
    {
        Pipes("Standard", Steel, 0.032f, 0.032f, 0.16f, new Vector3(0.45f, 0, 0)),
        Pipes("Twin", Chrome, 0.035f, 0.038f, 0.18f, new Vector3(0.38f, 0, 0), new Vector3(0.5f, 0, 0)),
        Pipes("Cannon", Chrome, 0.06f, 0.065f, 0.24f, new Vector3(0, 0.01f, 0)),
        Pipes("Quad", Titanium, 0.03f, 0.034f, 0.16f,
            new Vector3(-0.52f, 0, 0), new Vector3(-0.42f, 0, 0), new Vector3(0.42f, 0, 0), new Vector3(0.52f, 0, 0)),
        Pipes("Trumpet", Titanium, 0.035f, 0.085f, 0.26f, new Vector3(-0.4f, 0, 0), new Vector3(0.4f, 0, 0)),
        Part("Wide Slot", Matte, b =>
        {
            b.PlanarBox(new Vector3(0.5f, 0.07f, 0.16f), new Vector3(0, 0, -0.06f));
            // The box ends at z = -0.06 - 0.08 = -0.14, so this 0.001 thick plate lies directly on
            // its rear face.
            b.PlanarBox(new Vector3(0.44f, 0.045f, 0.001f), new Vector3(0, 0, -0.1405f));
        }),
        Pipes("Side Stacks", Steel, 0.04f, 0.045f, 0.2f, new Vector3(-0.7f, 0.02f, 0.3f), new Vector3(0.7f, 0.02f, 0.3f)),
    };

    /// <summary>
    /// A bare object lets "no part" be built like any other entry, without a null in the list.
    /// </summary>
    private static Prefab Empty(string name) => new(name, () => new GameObject(name));

    private static Prefab Part(string name, Material material, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder();
        // Drawing happens once, when the list is built; the factory below captures the finished
        // mesh and reuses it for each object it makes.
        draw(b);
        var mesh = b.ToMesh(name);
        return new Prefab(name, () =>
        {
            var root = new GameObject(name);
            ArtKit.MeshObject("Model", mesh, material, root.Transform);
            return root;
        });
    }

    /// <summary>Round pipes pointing back out of the anchor, each with a dark inside.</summary>
    private static Prefab Pipes(string name, Material material, float r0, float r1, float length, params Vector3[] at)
    {
        var b = new MeshBuilder();
        // Kept in a second builder because the insides become a mesh of their own, drawn with Soot
        // instead of the pipe's material.
        var inside = new MeshBuilder();
        foreach (var p in at)
        {
            // The half turn about y makes the tube run towards -Z, out behind the car.
            b.SetTransform(p, Rotation3.Euler(0, 180, 0)).Tube(Vector3.Zero, length, r0, r1, 14, 0.006f);
            // The disc sits 0.6 of the way along the pipe: for "Standard", 0.16 * 0.6 = 0.096
            // behind the anchor point.
            inside.SetTransform(p + new Vector3(0, 0, -length * 0.6f), Rotation3.Euler(0, 90, 0)).Ring(Vector3.Zero, MathF.Max(r0, r1) - 0.008f, 0f, 0.004f, 14);
        }
        var mesh = b.ToMesh(name);
        var soot = inside.ToMesh(name + " inside");
        return new Prefab(name, () =>
        {
            var root = new GameObject(name);
            ArtKit.MeshObject("Model", mesh, material, root.Transform);
            ArtKit.MeshObject("Inside", soot, Soot, root.Transform);
            return root;
        });
    }

    private static void Wedge(MeshBuilder b, Vector3 at, float width, float height, float depth)
    {
        // A right triangle in (z, y), flat at the front and full height at the rear. The ducktail
        // runs from z = 0.09 to -0.13, where it is 0.09 high.
        Span<Vector2> p = stackalloc Vector2[] { new(at.Z + depth * 0.5f, at.Y), new(at.Z - depth * 0.5f, at.Y), new(at.Z - depth * 0.5f, at.Y + height) };
        b.Prism(p, _ => width * 0.5f);
    }

    private static void Posts(MeshBuilder b, float x, float height)
    {
        // Centring at half the height puts the foot at y = 0, on the anchor; x is the distance of
        // each post from the middle.
        b.PlanarBox(new Vector3(0.03f, height, 0.12f), new Vector3(-x, height * 0.5f, -0.06f));
        b.PlanarBox(new Vector3(0.03f, height, 0.12f), new Vector3(x, height * 0.5f, -0.06f));
    }

    /// <summary>A wing of chord <paramref name="chord"/> tilted nose-down by <paramref name="angle"/> degrees.</summary>
    private static void Wing(MeshBuilder b, Vector3 at, float span, float chord, float thickness, float angle)
    {
        // Thickest at 0.2 of the chord ahead of centre, with a blunt tail half as thick: a 0.04
        // wing ends in a 0.02 edge.
        Span<Vector2> p = stackalloc Vector2[]
        {
            new(chord * 0.5f, 0f), new(chord * 0.2f, thickness * 0.5f), new(-chord * 0.5f, thickness * 0.3f),
            new(-chord * 0.5f, -thickness * 0.2f), new(chord * 0.2f, -thickness * 0.5f),
        };
        b.SetTransform(at, Rotation3.Euler(angle, 0, 0)).Prism(p, _ => span * 0.5f);
        // Without this, end plates drawn after the wing would be moved and tilted along with it.
        b.ResetTransform();
    }

    private static void EndPlates(MeshBuilder b, float x, Vector3 at, float length, float height)
    {
        // Only the height and depth of the given position are used; the sideways place comes from
        // x, mirrored.
        foreach (float side in stackalloc float[] { -x, x })
            b.PlanarBox(new Vector3(0.012f, height, length), new Vector3(side, at.Y, at.Z));
    }
}

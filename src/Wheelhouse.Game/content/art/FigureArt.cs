using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>How one passenger looks: skin, hair, clothes and build.</summary>
public sealed record FigureLook(string Name, Color Skin, Color Hair, Color Top, Color Bottom, Color Shoes)
{
    /// <summary>Half the shoulders' width (m).</summary>
    public float Shoulders { get; init; } = 0.2f;
    /// <summary>How thick the body is, front to back (m).</summary>
    public float Girth { get; init; } = 0.2f;
    /// <summary>A skirt or coat hem over the thighs instead of trouser legs of the top's colour.</summary>
    public bool Skirt { get; init; }
    /// <summary>The hair: short, a bun, curls, or a bald head under a cap.</summary>
    public HairStyle Style { get; init; }
    /// <summary>A collar and tie at the neck (a suit).</summary>
    public Color? Tie { get; init; }
}

public enum HairStyle { Short, Bun, Curly, Bald }

/// <summary>
/// The passengers' jointed figure: hips, spine, head, upper and lower arms and legs, each a
/// child that the walk and the door clips turn. The root stands on the ground between the
/// feet, +Z ahead. The joints' places are <see cref="Figure"/>'s, shared with the clips.
/// </summary>
public static class FigureArt
{
    private static readonly Material Paint = new("Figure", Color.White);
    private static readonly Dictionary<string, Meshes> cache = new();

    /// <summary>The people of the city: a suit, a student, a lady in a coat and a pensioner.</summary>
    public static readonly FigureLook[] Looks =
    {
        new("Suit", ArtKit.Rgb(0xE8B894), ArtKit.Rgb(0x1E1812), ArtKit.Rgb(0x2B3340), ArtKit.Rgb(0x262C36), ArtKit.Rgb(0x141414))
            { Shoulders = 0.215f, Girth = 0.21f, Style = HairStyle.Short, Tie = ArtKit.Rgb(0xB0202A) },
        new("Student", ArtKit.Rgb(0x8A5A3C), ArtKit.Rgb(0x140E0A), ArtKit.Rgb(0x1FA39A), ArtKit.Rgb(0x3A5A8C), ArtKit.Rgb(0xEDEDED))
            { Shoulders = 0.2f, Girth = 0.19f, Style = HairStyle.Curly },
        new("Coat", ArtKit.Rgb(0xF2CDB4), ArtKit.Rgb(0xE0B44A), ArtKit.Rgb(0xC23B3B), ArtKit.Rgb(0x2A2A30), ArtKit.Rgb(0x6A2418))
            { Shoulders = 0.18f, Girth = 0.18f, Skirt = true, Style = HairStyle.Bun },
        new("Pensioner", ArtKit.Rgb(0xD9A47E), ArtKit.Rgb(0xC8C8C8), ArtKit.Rgb(0xB8A27A), ArtKit.Rgb(0x5A4630), ArtKit.Rgb(0x3A2A1E))
            { Shoulders = 0.225f, Girth = 0.25f, Style = HairStyle.Bald },
    };

    private sealed class Meshes
    {
        public Mesh Pelvis = null!, Torso = null!, Head = null!, UpperArm = null!, Forearm = null!, Thigh = null!, Shin = null!;
    }

    /// <summary>Builds the figure's model: a root with the "Hips" bone and the limbs under it.</summary>
    public static GameObject Build(FigureLook look, string name = "Model")
    {
        var m = MeshesOf(look);
        var root = new GameObject(name);
        var hips = Bone("Hips", m.Pelvis, root.Transform, new Vector3(0f, Figure.HipHeight, 0f));
        var spine = Bone("Spine", m.Torso, hips, Vector3.Zero);
        Bone("Head", m.Head, spine, new Vector3(0f, Figure.NeckHeight, 0f));
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var arm = Bone("Arm" + s, m.UpperArm, spine, new Vector3(side * look.Shoulders, Figure.ShoulderHeight, 0f));
            Bone("Forearm" + s, m.Forearm, arm, new Vector3(0f, -Figure.UpperArm, 0f));
            var leg = Bone("Leg" + s, m.Thigh, hips, new Vector3(side * Figure.HipHalfWidth, 0f, 0f));
            Bone("Shin" + s, m.Shin, leg, new Vector3(0f, -Figure.Thigh, 0f));
        }
        return root;
    }

    /// <summary>
    /// The figure standing at rest as one mesh (made once per look): for one seen from afar,
    /// drawn in one call (or one instanced call with others of its look) instead of one a limb.
    /// </summary>
    public static GameObject BuildStanding(FigureLook look, string name = "Standing")
    {
        Mesh mesh;
        lock (standing)
            if (!standing.TryGetValue(look.Name, out mesh!))
            {
                var rig = Build(look);
                var b = new MeshBuilder();
                foreach (var part in rig.GetComponentsInChildren<MeshRenderer>())
                    b.Append(part.Mesh!, part.Transform.LocalToWorldMatrix);
                rig.SetActive(false);
                EngineObject.Destroy(rig);
                mesh = b.ToMesh(look.Name + " standing");
                standing[look.Name] = mesh;
            }
        return ArtKit.MeshObject(name, mesh, Paint);
    }

    private static readonly Dictionary<string, Mesh> standing = new();

    private static Transform Bone(string name, Mesh mesh, Transform parent, Vector3 at)
        => ArtKit.MeshObject(name, mesh, Paint, parent, at).Transform;

    private static Meshes MeshesOf(FigureLook look)
    {
        lock (cache)
        {
            if (cache.TryGetValue(look.Name, out var found)) return found;
            var made = Make(look);
            cache[look.Name] = made;
            return made;
        }
    }

    private static Meshes Make(FigureLook k)
    {
        float w = k.Shoulders, g = k.Girth;
        var m = new Meshes();

        var b = new MeshBuilder();
        b.WithColor(k.Skirt ? k.Top : k.Bottom).RoundedBox(new Vector3(w * 1.7f, 0.2f, g * 0.95f), 0.05f, 2, new Vector3(0f, 0.02f, 0f));
        b.WithColor(ArtKit.Rgb(0x1A1A1A)).Box(new Vector3(w * 1.72f, 0.04f, g), new Vector3(0f, 0.11f, 0f));
        if (k.Skirt) b.WithColor(k.Top).Cylinder(w * 0.95f, 0.5f, 12, Axis.Y, true, new Vector3(0f, -0.2f, 0f), topRadius: w * 0.82f);
        m.Pelvis = b.ToMesh(k.Name + " pelvis");

        b = new MeshBuilder();
        // Waist to shoulders, a little wider at the chest.
        b.WithColor(k.Top).Cylinder(w * 0.8f, 0.3f, 14, Axis.Y, false, new Vector3(0f, 0.26f, 0f), topRadius: w * 1.02f);
        b.WithColor(k.Top).RoundedBox(new Vector3(w * 2.1f, 0.2f, g), 0.07f, 3, new Vector3(0f, Figure.ShoulderHeight - 0.06f, 0f));
        b.WithColor(k.Top).Cylinder(w * 0.82f, 0.14f, 14, Axis.Y, true, new Vector3(0f, 0.1f, 0f));
        if (k.Tie is { } tie)
        {
            b.WithColor(Color.White).Box(new Vector3(0.1f, 0.16f, 0.02f), new Vector3(0f, Figure.ShoulderHeight - 0.08f, g * 0.5f));
            b.WithColor(tie).Box(new Vector3(0.035f, 0.3f, 0.02f), new Vector3(0f, Figure.ShoulderHeight - 0.17f, g * 0.5f + 0.008f));
        }
        b.WithColor(k.Skin).Cylinder(0.045f, 0.1f, 10, Axis.Y, false, new Vector3(0f, Figure.NeckHeight - 0.02f, 0f));
        m.Torso = b.ToMesh(k.Name + " torso");

        b = new MeshBuilder();
        b.SetTransform(new Vector3(0f, 0.13f, 0f), null, new Vector3(0.88f, 1.05f, 0.95f));
        b.WithColor(k.Skin).Sphere(0.105f, 16, 10);
        b.ResetTransform();
        // A nose and the eyes, so the face reads from the street.
        b.WithColor(k.Skin).Box(new Vector3(0.025f, 0.04f, 0.04f), new Vector3(0f, 0.12f, 0.1f));
        b.WithColor(ArtKit.Rgb(0x181818)).Box(new Vector3(0.022f, 0.016f, 0.01f), new Vector3(-0.035f, 0.15f, 0.096f));
        b.WithColor(ArtKit.Rgb(0x181818)).Box(new Vector3(0.022f, 0.016f, 0.01f), new Vector3(0.035f, 0.15f, 0.096f));
        Hair(b, k);
        m.Head = b.ToMesh(k.Name + " head");

        b = new MeshBuilder();
        b.WithColor(k.Top).Cylinder(0.048f, Figure.UpperArm, 10, Axis.Y, true, new Vector3(0f, -Figure.UpperArm * 0.5f, 0f), topRadius: 0.055f);
        b.WithColor(k.Top).Sphere(0.056f, 10, 6);
        m.UpperArm = b.ToMesh(k.Name + " upper arm");

        b = new MeshBuilder();
        b.WithColor(k.Top).Cylinder(0.04f, Figure.Forearm * 0.7f, 10, Axis.Y, true, new Vector3(0f, -Figure.Forearm * 0.35f, 0f), topRadius: 0.047f);
        b.WithColor(k.Skin).Cylinder(0.034f, Figure.Forearm * 0.32f, 10, Axis.Y, true, new Vector3(0f, -Figure.Forearm * 0.84f, 0f));
        b.WithColor(k.Skin).RoundedBox(new Vector3(0.05f, 0.09f, 0.07f), 0.02f, 2, new Vector3(0f, -Figure.Forearm - 0.04f, 0f));
        m.Forearm = b.ToMesh(k.Name + " forearm");

        var leg = k.Skirt ? k.Skin : k.Bottom;
        b = new MeshBuilder();
        b.WithColor(k.Skirt ? k.Top : k.Bottom).Sphere(0.075f, 10, 6);
        b.WithColor(leg).Cylinder(0.058f, Figure.Thigh, 10, Axis.Y, true, new Vector3(0f, -Figure.Thigh * 0.5f, 0f), topRadius: 0.075f);
        m.Thigh = b.ToMesh(k.Name + " thigh");

        b = new MeshBuilder();
        b.WithColor(leg).Cylinder(0.045f, Figure.Shin, 10, Axis.Y, true, new Vector3(0f, -Figure.Shin * 0.5f, 0f), topRadius: 0.058f);
        // The shoe: the sole's bottom is on the ground when the leg is straight.
        b.WithColor(k.Shoes).RoundedBox(new Vector3(0.1f, Figure.Sole + 0.03f, 0.25f), 0.025f, 2, new Vector3(0f, -Figure.Shin - Figure.Sole * 0.5f + 0.015f, 0.05f));
        m.Shin = b.ToMesh(k.Name + " shin");
        return m;
    }

    private static void Hair(MeshBuilder b, FigureLook k)
    {
        b.WithColor(k.Hair);
        switch (k.Style)
        {
            case HairStyle.Short:
                b.SetTransform(new Vector3(0f, 0.17f, -0.012f), null, new Vector3(0.93f, 0.8f, 1f));
                b.Sphere(0.103f, 14, 8);
                break;
            case HairStyle.Curly:
                for (int i = 0; i < 9; i++)
                {
                    float a = i / 9f * MathF.Tau;
                    b.SetTransform(new Vector3(MathF.Cos(a) * 0.06f, 0.2f + 0.02f * MathF.Sin(a * 2f), MathF.Sin(a) * 0.06f - 0.015f));
                    b.Sphere(0.055f, 8, 5);
                }
                break;
            case HairStyle.Bun:
                b.SetTransform(new Vector3(0f, 0.165f, -0.01f), null, new Vector3(0.95f, 0.85f, 1.02f));
                b.Sphere(0.104f, 14, 8);
                b.ResetTransform();
                b.Sphere(0.05f, 10, 6, new Vector3(0f, 0.25f, -0.05f));
                break;
            case HairStyle.Bald:
                // A grey fringe round the back and a cap against the sun.
                b.SetTransform(new Vector3(0f, 0.12f, -0.02f), null, new Vector3(0.95f, 0.5f, 0.95f));
                b.Sphere(0.104f, 14, 8);
                b.ResetTransform();
                b.WithColor(ArtKit.Rgb(0x4A5A3A)).Cylinder(0.098f, 0.07f, 14, Axis.Y, true, new Vector3(0f, 0.225f, -0.005f), topRadius: 0.085f);
                b.WithColor(ArtKit.Rgb(0x4A5A3A)).Box(new Vector3(0.15f, 0.015f, 0.08f), new Vector3(0f, 0.195f, 0.1f));
                break;
        }
        b.ResetTransform();
    }
}

using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Play;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>
/// The money pickup of every driving scene: a gold coin with a star turning on its child
/// "Spin" above a soft glow, in a trigger that stays still. The art is built once per
/// template and copied for each pickup.
/// </summary>
internal static class MoneyPickup
{
    public const float SpinTime = 1.6f;
    public const float CoinRadius = 0.55f;
    /// <summary>Height of the coin's middle above the ground.</summary>
    public const float CoinHeight = 1.1f;

    private static readonly Material Face = new("Coin face", Color.White) { MainTexture = FaceTexture() };
    private static readonly Material Rim = ArtKit.Glow("Coin rim", new Color(1f, 0.8f, 0.2f), new Color(0.45f, 0.32f, 0.02f));
    private static readonly Material Glow = new("Coin glow", new Color(1f, 0.85f, 0.3f, 0.35f)) { Blend = BlendMode.Additive, Unlit = true };

    /// <summary>The pickup's template: its art built once, each copy a coin with <see cref="MoneyAdd"/>.</summary>
    public static Prefab Template()
    {
        var art = new ArtTemplate(Visual);
        return new Prefab("Money", () => Build(art.Copy()));
    }

    /// <summary>The coin alone, without trigger or play components.</summary>
    public static GameObject Visual()
    {
        var root = new GameObject("Coin");
        var spin = new GameObject("Spin");
        spin.Transform.SetParent(root.Transform, worldPositionStays: false);
        spin.Transform.LocalPosition = new Vector3(0f, CoinHeight, 0f);
        ArtKit.MeshObject("Face", new MeshBuilder().Cylinder(CoinRadius, 0.1f, 28, Axis.Z).ToMesh("Face"), Face, spin.Transform);
        ArtKit.MeshObject("Rim", new MeshBuilder().Torus(CoinRadius, 0.06f, 28, 6, Axis.Z).ToMesh("Rim"), Rim, spin.Transform);
        ArtKit.MeshObject("Glow", new MeshBuilder().Cylinder(0.8f, 0.02f, 24, Axis.Y, center: new Vector3(0f, 0.03f, 0f)).ToMesh("Glow"), Glow, root.Transform);
        return root;
    }

    private static GameObject Build(GameObject visual)
    {
        var root = new GameObject("Money");
        visual.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Only the picture turns; the trigger stays as it was placed.
        Spin.OnChild(visual, SpinTime);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Center = new Vector3(0f, CoinHeight, 0f);
        trigger.Radius = 1.4f;
        trigger.IsTrigger = true;
        root.AddComponent<MoneyAdd>();
        return root;
    }

    private static Texture2D FaceTexture()
    {
        var gold = new Color32(246, 196, 48, 255);
        var deep = new Color32(196, 138, 20, 255);
        var t = new Texture2D(128, 128, "coin").Fill(gold).Ring(64, 64, 63, 52, deep).FillCircle(64, 64, 40, new Color32(252, 214, 84, 255));
        // A five-pointed star, painted as overlapping triangles' worth of discs along its arms.
        for (int arm = 0; arm < 5; arm++)
        {
            float a = MathF.PI / 2f + arm * MathF.Tau / 5f;
            for (int s = 0; s < 14; s++)
            {
                float r = s * 2.2f;
                t.FillCircle(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r, 9f - s * 0.6f, deep);
            }
        }
        t.Apply();
        return t;
    }
}

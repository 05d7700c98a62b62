/*
 * Builds the pickup as a prefab whose root carries the trigger together with MoneyAdd, so hiding
 * the root on collection removes coin and light at once. Only the child that holds face and rim
 * has a CoinSpin, which leaves the trigger and the beam still. Meshes are made on first use and
 * then shared by later coins.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Play;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>
/// The money pickup of the free scenes: a big gold coin turning above a soft column of light
/// that shows from far off, in a trigger the car drives through.
/// </summary>
internal static class FreeCoin
{
    private static readonly Material Gold = ArtKit.Glow("Coin gold", ArtKit.Rgb(0xF5C542), ArtKit.Rgb(0x6B4A00));
    private static readonly Material Rim = ArtKit.Glow("Coin rim", ArtKit.Rgb(0xD99A1E), ArtKit.Rgb(0x4A3000));
    private static readonly Material Beam = new("Coin beam", ArtKit.Rgb(0xFFE27A, 0.1f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };

    private static readonly Lazy<Mesh> face = new(() => new MeshBuilder().Cylinder(0.7f, 0.14f, 24, Axis.Z).ToMesh("coin face"));
    private static readonly Lazy<Mesh> rim = new(() => new MeshBuilder().Torus(0.7f, 0.07f, 24, 6, Axis.Z).ToMesh("coin rim"));
    private static readonly Lazy<Mesh> beam = new(() => new MeshBuilder().Cylinder(0.55f, 7f, 16, Axis.Y, caps: false).ToMesh("coin beam"));

    /// <summary>
    /// Keep this below the materials and meshes: static fields are initialised in textual order,
    /// and Build reads them.
    /// </summary>
    public static readonly Prefab Template = new("Money", Build);

    private static GameObject Build()
    {
        var root = new GameObject("Money");
        var trigger = root.AddComponent<SphereCollider>();
        // Centred 1.2 up, it reaches from 0.6 below the root to 3 above it.
        trigger.Radius = 1.8f;
        trigger.Center = new Vector3(0f, 1.2f, 0f);
        trigger.IsTrigger = true;
        root.AddComponent<MoneyAdd>();

        var spin = ArtKit.Empty("Spin", root.Transform, new Vector3(0f, 1.3f, 0f));
        spin.AddComponent<CoinSpin>();
        ArtKit.MeshObject("Face", face.Value, Gold, spin.Transform);
        ArtKit.MeshObject("Rim", rim.Value, Rim, spin.Transform);
        ArtKit.MeshObject("Beam", beam.Value, Beam, root.Transform, new Vector3(0f, 3.5f, 0f));
        return root;
    }
}

/// <summary>Turns its object round the vertical and bobs it a little.</summary>
internal sealed class CoinSpin : Behaviour
{
    public float degreesPerSecond = 120f;
    private float baseY;

    protected override void Start() => baseY = Transform.LocalPosition.Y;

    protected override void Update()
    {
        // Angle and height come from the clock, not from the last frame, so no error builds up: at
        // 4 s, 480 % 360 gives 120 degrees. The bob stays within 0.15 of baseY.
        float t = Time.GameTime;
        Transform.LocalRotation = Rotation3.Euler(0f, t * degreesPerSecond % 360f, 0f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, baseY + 0.15f * MathF.Sin(t * 2.5f), p.Z);
    }
}

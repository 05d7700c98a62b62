/*
 * Draws one street prop at a time as simple shapes and gives it box colliders. Add picks the
 * recipe by kind: small props are built in place from Piece (a turned box) and Round (an upright
 * cylinder), while larger ones have their own method. Shapes go to the builder that the context
 * returns for their material, and its transform is set before a shape and reset when the prop is
 * done with it. Colliders are separate boxes with their own numbers, so resizing a shape leaves
 * its collider as it was.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Layout;

/// <summary>The street props: shapes added to the world's batches, and a collider for each one a car can hit.</summary>
internal static class PropArt
{
    /// <summary>Outer size of a parked car (its collider).</summary>
    public static readonly Vector3 ParkedCarSize = new(1.85f, 1.45f, 4.3f);

    /// <summary>
    /// Takes the prop's position as its foot: heights below are measured up from it. A kind with no
    /// case adds nothing. Yaw goes to a collider only where the box's turn matters; round props and
    /// poles leave it out.
    /// </summary>
    public static void Add(LayoutBuilder.Context ctx, PropLayout p)
    {
        var l = ctx.Layout;
        var at = p.Position;
        var rot = Rotation3.Euler(0f, p.Yaw, 0f);
        switch (p.Kind)
        {
            case PropKind.Lamp: Lamp(ctx, at, rot, p.Yaw); break;
            case PropKind.Tree: Tree(ctx, at, p.Variant); break;
            case PropKind.Bench:
                // The back stands at local z 0.2, so a sitter faces local -z. The legs end at
                // 0.45, inside the seat, which spans 0.41 to 0.49, so no gap shows.
                Piece(ctx, LayoutArt.Wood, at, rot, new Vector3(1.8f, 0.08f, 0.45f), new Vector3(0f, 0.45f, 0f));
                Piece(ctx, LayoutArt.Wood, at, rot, new Vector3(1.8f, 0.4f, 0.06f), new Vector3(0f, 0.75f, 0.2f));
                Piece(ctx, LayoutArt.Metal, at, rot, new Vector3(0.08f, 0.45f, 0.4f), new Vector3(-0.8f, 0.225f, 0f));
                Piece(ctx, LayoutArt.Metal, at, rot, new Vector3(0.08f, 0.45f, 0.4f), new Vector3(0.8f, 0.225f, 0f));
                ctx.Solid("Bench", at + new Vector3(0f, 0.5f, 0f), new Vector3(1.8f, 1f, 0.5f), p.Yaw);
                break;
            case PropKind.Bin:
                Round(ctx, LayoutArt.PropGreen, at, 0.3f, 0.9f, 10);
                ctx.Solid("Bin", at + new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
                break;
            case PropKind.Hydrant:
                Round(ctx, LayoutArt.PropRed, at, 0.14f, 0.7f, 8);
                // The cross bar turns with the yaw and reaches 0.225 to each side; the collider,
                // 0.15 to each side, follows the barrel.
                Piece(ctx, LayoutArt.PropRed, at, rot, new Vector3(0.45f, 0.12f, 0.12f), new Vector3(0f, 0.5f, 0f));
                ctx.Solid("Hydrant", at + new Vector3(0f, 0.35f, 0f), new Vector3(0.3f, 0.7f, 0.3f));
                break;
            case PropKind.Bollard:
                Round(ctx, LayoutArt.Metal, at, 0.12f, 0.9f, 8);
                // The offset is the band's foot, as Round adds the half height itself: it covers
                // 0.7 to 0.8. Its radius is 5 mm more than the post's, which keeps the two
                // surfaces apart.
                Round(ctx, LayoutArt.PaintYellow, at + new Vector3(0f, 0.7f, 0f), 0.125f, 0.1f, 8);
                ctx.Solid("Bollard", at + new Vector3(0f, 0.5f, 0f), new Vector3(0.24f, 1f, 0.24f));
                break;
            case PropKind.Planter:
                Piece(ctx, LayoutArt.Stone, at, rot, new Vector3(2.4f, 0.6f, 1.2f), new Vector3(0f, 0.3f, 0f));
                // The greenery spans 0.5 to 1.0, so its lowest 0.1 is sunk in the stone box.
                Piece(ctx, LayoutArt.LeavesLight, at, rot, new Vector3(2.1f, 0.5f, 0.9f), new Vector3(0f, 0.75f, 0f));
                ctx.Solid("Planter", at + new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 1.2f), p.Yaw);
                break;
            case PropKind.Fountain: Fountain(ctx, at); break;
            case PropKind.BusStop:
                Piece(ctx, LayoutArt.Metal, at, rot, new Vector3(3.6f, 0.1f, 1.4f), new Vector3(0f, 2.5f, 0f));
                Piece(ctx, LayoutArt.Metal, at, rot, new Vector3(0.1f, 2.5f, 0.1f), new Vector3(-1.7f, 1.25f, 0.6f));
                Piece(ctx, LayoutArt.Metal, at, rot, new Vector3(0.1f, 2.5f, 0.1f), new Vector3(1.7f, 1.25f, 0.6f));
                Piece(ctx, LayoutArt.Glass, at, rot, new Vector3(3.4f, 2.2f, 0.04f), new Vector3(0f, 1.3f, 0.65f));
                Piece(ctx, LayoutArt.Wood, at, rot, new Vector3(2.4f, 0.08f, 0.4f), new Vector3(0f, 0.5f, 0.35f));
                // This centre lies off the prop's axis, so it must be turned with the prop: at yaw
                // 180 the z offset 0.55 becomes -0.55. The box covers local z 0.35 to 0.75, the
                // back of the shelter, and leaves the front open.
                ctx.Solid("Bus stop", at + Vector3.Transform(new Vector3(0f, 1.3f, 0.55f), rot), new Vector3(3.6f, 2.6f, 0.4f), p.Yaw);
                break;
            case PropKind.ParkedCar: ParkedCar(ctx, at, rot, p.Yaw, p.Variant); break;
            case PropKind.TrafficLight: TrafficLight(ctx, at, rot); break;
        }
    }

    /// <summary>
    /// Adds a box whose offset is in the prop's own frame, so it swings round with the yaw. The
    /// reset keeps this placement from carrying over to the next shape in the same material.
    /// </summary>
    private static void Piece(LayoutBuilder.Context ctx, Material m, Vector3 at, Quaternion rot, Vector3 size, Vector3 offset)
    {
        var b = ctx.For(m);
        b.SetTransform(at, rot, Vector3.One);
        b.Box(size, offset);
        b.ResetTransform();
    }

    /// <summary>
    /// Adds an upright cylinder standing on the given point: the centre is raised by half the
    /// height. It takes no rotation.
    /// </summary>
    private static void Round(LayoutBuilder.Context ctx, Material m, Vector3 at, float radius, float height, int segments)
    {
        var b = ctx.For(m);
        b.SetTransform(at + new Vector3(0f, height * 0.5f, 0f));
        b.Cylinder(radius, height, segments);
        b.ResetTransform();
    }

    private static void Lamp(LayoutBuilder.Context ctx, Vector3 at, Quaternion rot, float yaw)
    {
        // A pole, an arm reaching over the road (local +z), a glowing head.
        const float h = 6.5f;
        Round(ctx, LayoutArt.Metal, at, 0.09f, h, 8);
        Round(ctx, LayoutArt.Metal, at, 0.16f, 0.5f, 8);
        Piece(ctx, LayoutArt.Metal, at, rot, new Vector3(0.08f, 0.08f, 1.6f), new Vector3(0f, h - 0.1f, 0.75f));
        Piece(ctx, LayoutArt.Metal, at, rot, new Vector3(0.36f, 0.14f, 0.7f), new Vector3(0f, h - 0.12f, 1.55f));
        // The glowing plate spans h - 0.22 to h - 0.18 and the head's underside is at h - 0.19, so
        // 3 cm of it shows below.
        Piece(ctx, LayoutArt.LampGlow, at, rot, new Vector3(0.28f, 0.04f, 0.6f), new Vector3(0f, h - 0.2f, 1.55f));
        ctx.Solid("Lamp", at + new Vector3(0f, h * 0.5f, 0f), new Vector3(0.3f, h, 0.3f));
    }

    /// <summary>Lens centres of a signal head in the signal's frame, top to bottom: red, amber, green.</summary>
    public static readonly Vector3[] SignalLenses = { new(0f, 3.42f, -0.16f), new(0f, 3.1f, -0.16f), new(0f, 2.78f, -0.16f) };

    /// <summary>Size of one lens (the lit lamp drawn over it is a little proud of it).</summary>
    public static readonly Vector3 SignalLensSize = new(0.2f, 0.2f, 0.04f);

    /// <summary>
    /// A pole with a signal head facing local -z (the traffic it stops). Its lenses are dark
    /// here: the junction's controller lights one lamp over them at a time.
    /// </summary>
    private static void TrafficLight(LayoutBuilder.Context ctx, Vector3 at, Quaternion rot)
    {
        Round(ctx, LayoutArt.Metal, at, 0.08f, 3.6f, 8);
        Piece(ctx, LayoutArt.SignalHousing, at, rot, new Vector3(0.36f, 1.0f, 0.3f), new Vector3(0f, 3.1f, 0f));
        // The housing's front is at z -0.15 and the lenses reach -0.18, so they stand 3 cm proud.
        // The indices must keep the order of SignalLenses, or colours change places.
        Piece(ctx, LayoutArt.SignalRed, at, rot, SignalLensSize, SignalLenses[0]);
        Piece(ctx, LayoutArt.SignalAmber, at, rot, SignalLensSize, SignalLenses[1]);
        Piece(ctx, LayoutArt.SignalGreen, at, rot, SignalLensSize, SignalLenses[2]);
        ctx.Solid("Traffic light", at + new Vector3(0f, 1.8f, 0f), new Vector3(0.25f, 3.6f, 0.25f));
    }

    private static void Tree(LayoutBuilder.Context ctx, Vector3 at, int variant)
    {
        // Height, leaf colour and crown size come from different remainders, so looks repeat every
        // 12 variants. Variant 5 gives h = 4.5 + 0.8 = 5.3, light leaves and r = 1.6 + 0.7 = 2.3.
        float h = 4.5f + (variant % 4) * 0.8f;
        Round(ctx, LayoutArt.Trunk, at, 0.18f, h * 0.55f, 7);
        var leaves = ctx.For(variant % 2 == 0 ? LayoutArt.Leaves : LayoutArt.LeavesLight);
        float r = 1.6f + (variant % 3) * 0.35f;
        // The crown's centre at 0.62 h is above the trunk's top at 0.55 h, and the crown reaches
        // down past it, hiding the join.
        leaves.SetTransform(at + new Vector3(0f, h * 0.62f, 0f), Quaternion.Identity, new Vector3(1f, 1.15f, 1f));
        leaves.Sphere(r, 9, 6);
        leaves.SetTransform(at + new Vector3(0.5f, h * 0.8f, -0.3f), Quaternion.Identity, new Vector3(1f, 1f, 1f));
        leaves.Sphere(r * 0.7f, 8, 5);
        leaves.ResetTransform();
        // Only the trunk gets a collider; the leaves have none.
        ctx.Solid("Tree", at + new Vector3(0f, h * 0.3f, 0f), new Vector3(0.4f, h * 0.6f, 0.4f));
    }

    private static void Fountain(LayoutBuilder.Context ctx, Vector3 at)
    {
        var stone = ctx.For(LayoutArt.Stone);
        stone.SetTransform(at + new Vector3(0f, 0.3f, 0f));
        stone.Cylinder(4f, 0.6f, 24);
        stone.SetTransform(at + new Vector3(0f, 1.2f, 0f));
        stone.Cylinder(0.5f, 2.4f, 12);
        stone.SetTransform(at + new Vector3(0f, 2.4f, 0f));
        stone.Cylinder(1.4f, 0.25f, 16);
        stone.ResetTransform();
        var water = ctx.For(LayoutArt.Water);
        // The water spans 0.60 to 0.64, just over the basin's top at 0.6; lower, it would be
        // hidden in the stone. Its radius of 3.7 leaves a 0.3 rim. The upper bowl works the same
        // way, with its top at 2.525.
        water.SetTransform(at + new Vector3(0f, 0.62f, 0f));
        water.Cylinder(3.7f, 0.04f, 24);
        water.SetTransform(at + new Vector3(0f, 2.55f, 0f));
        water.Cylinder(1.2f, 0.04f, 16);
        water.ResetTransform();
        ctx.Solid("Fountain", at + new Vector3(0f, 0.5f, 0f), new Vector3(7.2f, 1f, 7.2f));
        ctx.Solid("Fountain column", at + new Vector3(0f, 1.25f, 0f), new Vector3(1f, 2.5f, 1f));
    }

    private static void ParkedCar(LayoutBuilder.Context ctx, Vector3 at, Quaternion rot, float yaw, int variant)
    {
        // Abs keeps the index from going negative, as % keeps the sign of its left side.
        var paint = LayoutArt.CarPaints[Math.Abs(variant) % LayoutArt.CarPaints.Length];
        var body = ctx.For(paint);
        body.SetTransform(at, rot, Vector3.One);
        body.RoundedBox(new Vector3(1.8f, 0.7f, 4.2f), 0.18f, 2, new Vector3(0f, 0.6f, 0f));
        body.RoundedBox(new Vector3(1.6f, 0.55f, 2.2f), 0.16f, 2, new Vector3(0f, 1.2f, -0.2f));
        body.ResetTransform();
        var glass = ctx.For(LayoutArt.CarGlass);
        glass.SetTransform(at, rot, Vector3.One);
        // The glass is 4 cm wider than the cabin but 20 cm shorter, so it shows at the sides and
        // stays inside at front and rear.
        glass.Box(new Vector3(1.64f, 0.4f, 2.0f), new Vector3(0f, 1.2f, -0.2f));
        glass.ResetTransform();
        var tyre = ctx.For(LayoutArt.Tyre);
        foreach (var (x, z) in new[] { (-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f) })
        {
            // The wheel's place is turned by hand because the transform's position is in the same
            // frame as the car's. The centre height equals the radius, 0.33, so the tyre touches
            // the ground.
            tyre.SetTransform(at + Vector3.Transform(new Vector3(x, 0.33f, z), rot), rot, Vector3.One);
            tyre.Cylinder(0.33f, 0.24f, 10, Axis.X);
        }
        tyre.ResetTransform();
        ctx.Solid("Parked car", at + new Vector3(0f, ParkedCarSize.Y * 0.5f, 0f), ParkedCarSize, yaw);
    }
}

using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Character;

namespace Wheelhouse.Game.Content;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>
/// The taxi passengers' templates, one per look: a root with the body (tagged "character":
/// <see cref="Character"/>, <see cref="CharacterInteraction"/>, an upright rigid body on a
/// capsule) and the jointed model beside it (the animator, stepping with physics, and
/// <see cref="AnimatorMovement"/>).
/// </summary>
public static class Passengers
{
    public const string Tag = "character";
    public const float Mass = 70f;
    public const float Radius = 0.24f;
    public const float Height = 1.75f;

    /// <summary>The passengers' bodies; the car's boarding triggers meet these and nothing else.</summary>
    public const int Layer = 10;
    /// <summary>A passenger seated in the car: it meets nothing (a trigger carried through the streets would test the whole city).</summary>
    public const int RidingLayer = 11;
    /// <summary>The boarding zone and door point on the car.</summary>
    public const int BoardingLayer = 9;

    /// <summary>Sets the host's layer matrix for the three layers; the same every time.</summary>
    public static void SetUpLayers()
    {
        for (int l = 0; l < 32; l++)
        {
            Physics.IgnoreLayerCollision(BoardingLayer, l, l != Layer);
            Physics.IgnoreLayerCollision(RidingLayer, l, true);
        }
    }

    public static List<Prefab> Templates()
    {
        var list = new List<Prefab>(FigureArt.Looks.Length);
        foreach (var look in FigureArt.Looks) list.Add(Template(look));
        return list;
    }

    public static Prefab Template(FigureLook look) => new("Passenger " + look.Name, () => Build(look));

    public static GameObject Build(FigureLook look)
    {
        var root = new GameObject("Passenger " + look.Name);

        var model = FigureArt.Build(look);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = FigureMotion.Controller;
        // Root motion becomes the body's velocity: exact only when the animator steps with physics.
        animator.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        model.AddComponent<AnimatorMovement>();

        var body = new GameObject("Body") { Tag = Tag, Layer = Layer };
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height * 0.5f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.KeepUpright = true;
        rb.Friction = 0f;
        body.AddComponent<CharacterInteraction>();
        var character = body.AddComponent<Character>();
        character.animator = animator;
        return root;
    }
}

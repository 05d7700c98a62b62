using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Content;

/// <summary>
/// The passengers' animator controller and clips, made by code. Idle and walk are driven by
/// "Vertical", "Horizontal" and "IsMove"; the triggers "Idle", "GetInVehicleR", "GetOutVehicle"
/// and "Hit" go to the door and hit clips. The walk's legs are solved from its root speed,
/// so a foot on the ground stays where it was put; the get-in clip steps to the seat,
/// turns and sits; the get-out clip stands, turns away from the car and steps clear.
/// </summary>
public static class FigureMotion
{
    public const string IdleState = "Idle", WalkState = "Walk", GetInState = "GetIn", SeatedState = "Seated", GetOutState = "GetOut", HitState = "Hit";
    public const string IdleTrigger = "Idle", GetInTrigger = "GetInVehicleR", GetOutTrigger = "GetOutVehicle", HitTrigger = "Hit";

    /// <summary>Walking pace (m/s), a stride's foot travel on the ground (m) and one cycle of two steps (s).</summary>
    public const float WalkSpeed = 1.28f;
    public const float Stride = 0.64f;
    public const float WalkCycle = 2f * Stride / WalkSpeed;

    /// <summary>Hips above the start point's ground when seated (the car's cushion).</summary>
    public const float SeatHeight = 0.48f;

    public const float GetInLength = 2f, GetOutLength = 1.4f;
    public const float StartInteractionAt = 1f;

    /// <summary>Where the get-in clip's root ends, in the start point's frame: to the seat and turned to face ahead.</summary>
    public static readonly Vector2 SeatOffset = new(-0.47f, 0.405f);
    public const float SeatTurn = 36f;
    /// <summary>The get-out clip's turn away from the car and its step clear of it.</summary>
    public const float StepOutTurn = 126f, StepOutDistance = 0.6f;

    private static readonly Lazy<AnimatorController> controller = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The one controller every passenger's animator shares.</summary>
    public static AnimatorController Controller => controller.Value;

    /// <summary>The joints' angles (degrees) and the hips' height of one moment.</summary>
    public struct Pose
    {
        public float HipsY, HipsPitch, SpinePitch, SpineYaw, HeadPitch, HeadYaw;
        public float ArmL, ArmR, ArmOut, ForearmL, ForearmR, LegL, LegR, ShinL, ShinR;
    }

    private static readonly (string path, Func<Pose, Quaternion> rotation)[] Bones =
    {
        ("Hips", p => X(p.HipsPitch)),
        ("Hips/Spine", p => Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.SpineYaw * Mathf.Deg2Rad) * X(p.SpinePitch)),
        ("Hips/Spine/Head", p => Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.HeadYaw * Mathf.Deg2Rad) * X(p.HeadPitch)),
        ("Hips/Spine/ArmL", p => Z(-p.ArmOut) * X(p.ArmL)),
        ("Hips/Spine/ArmR", p => Z(p.ArmOut) * X(p.ArmR)),
        ("Hips/Spine/ArmL/ForearmL", p => X(p.ForearmL)),
        ("Hips/Spine/ArmR/ForearmR", p => X(p.ForearmR)),
        ("Hips/LegL", p => X(p.LegL)),
        ("Hips/LegR", p => X(p.LegR)),
        ("Hips/LegL/ShinL", p => X(p.ShinL)),
        ("Hips/LegR/ShinR", p => X(p.ShinR)),
    };

    // A positive turn about x swings a hanging limb's end backwards and leans the spine forwards.
    private static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);
    private static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);

    /// <summary>A clip whose children follow <paramref name="pose"/> over normalised time.</summary>
    public static AnimationClip Clip(string name, float length, bool loop, Func<float, Pose> pose,
        Vector3 root = default, Func<float, Vector3>? rootCurve = null, Func<float, float>? turnCurve = null)
    {
        var clip = new AnimationClip(name, length, loop) { RootVelocity = root, RootVelocityCurve = rootCurve, RootTurnCurve = turnCurve };
        foreach (var (path, rotation) in Bones) clip.Curves.Add(new BoneCurve(path, t => rotation(pose(t))));
        clip.Curves[0] = clip.Curves[0] with { LocalPosition = t => new Vector3(0f, pose(t).HipsY, 0f) };
        return clip;
    }

    // ---- Poses ----

    public static Pose Standing(float breath = 0f) => new()
    {
        HipsY = Figure.HipHeight,
        SpinePitch = 1.5f * breath,
        HeadPitch = -1f * breath,
        ArmOut = 5f,
        ArmL = 2f, ArmR = 2f,
        ForearmL = -10f, ForearmR = -10f,
    };

    public static Pose Sitting(float sway = 0f) => new()
    {
        HipsY = SeatHeight,
        // Leaning back under the coupe's low roof, legs stretched into the footwell.
        SpinePitch = -16f,
        HeadPitch = 12f + sway,
        HeadYaw = 4f * sway,
        ArmOut = 8f,
        ArmL = -34f, ArmR = -34f,
        ForearmL = -50f, ForearmR = -50f,
        LegL = -86f, LegR = -86f,
        ShinL = 42f, ShinR = 42f,
    };

    /// <summary>
    /// One walk cycle at phase <paramref name="t"/> with feet travelling <paramref name="stride"/>
    /// on the ground: each leg stands half the cycle, its foot going back exactly as fast as the
    /// root goes forward, and swings through the other half; the hips ride on the standing leg.
    /// </summary>
    public static Pose Walking(float t, float stride)
    {
        var (legL, shinL, standL) = Leg(t, stride);
        var (legR, shinR, standR) = Leg((t + 0.5f) % 1f, stride);
        float standing = MathF.Abs(standL) < 1e-4f ? standR : standL;
        float swing = MathF.Sin(t * MathF.Tau);
        return new Pose
        {
            HipsY = Figure.Sole + Figure.Leg * MathF.Cos(standing * Mathf.Deg2Rad),
            SpinePitch = 3f,
            SpineYaw = 5f * swing,
            HeadYaw = -4f * swing,
            ArmOut = 6f,
            // Each arm swings with the opposite leg.
            ArmL = 0.85f * legR,
            ArmR = 0.85f * legL,
            ForearmL = -16f + 0.3f * MathF.Min(0f, legR),
            ForearmR = -16f + 0.3f * MathF.Min(0f, legL),
            LegL = legL, LegR = legR,
            ShinL = shinL, ShinR = shinR,
        };
    }

    /// <summary>Thigh and knee angles of one leg at its own phase, and the thigh's angle if it stands (0 when it swings).</summary>
    private static (float thigh, float knee, float standing) Leg(float q, float stride)
    {
        float half = stride * 0.5f;
        if (q < 0.5f)
        {
            float f = half - stride * (q / 0.5f);
            float a = -MathF.Asin(f / Figure.Leg) * Mathf.Rad2Deg;
            return (a, 0f, a == 0f ? 1e-3f : a);
        }
        float u = (q - 0.5f) / 0.5f;
        // From behind to ahead, leaving and meeting the ground at the root's pace backwards, so
        // the foot stands still in the world the moment it lifts and the moment it lands.
        float u2 = u * u, u3 = u2 * u;
        float fwd = -half * (2f * u3 - 3f * u2 + 1f) + half * (-2f * u3 + 3f * u2) - stride * (u3 - 2f * u2 + u) - stride * (u3 - u2);
        float lift = MathF.Sin(MathF.PI * u);
        float thigh = -MathF.Asin(fwd / Figure.Leg) * Mathf.Rad2Deg - 14f * lift;
        return (thigh, 58f * lift * (0.35f + stride), 0f);
    }

    public static Pose Blend(Pose a, Pose b, float k)
    {
        float L(float x, float y) => x + (y - x) * k;
        return new Pose
        {
            HipsY = L(a.HipsY, b.HipsY), HipsPitch = L(a.HipsPitch, b.HipsPitch),
            SpinePitch = L(a.SpinePitch, b.SpinePitch), SpineYaw = L(a.SpineYaw, b.SpineYaw),
            HeadPitch = L(a.HeadPitch, b.HeadPitch), HeadYaw = L(a.HeadYaw, b.HeadYaw),
            ArmL = L(a.ArmL, b.ArmL), ArmR = L(a.ArmR, b.ArmR), ArmOut = L(a.ArmOut, b.ArmOut),
            ForearmL = L(a.ForearmL, b.ForearmL), ForearmR = L(a.ForearmR, b.ForearmR),
            LegL = L(a.LegL, b.LegL), LegR = L(a.LegR, b.LegR),
            ShinL = L(a.ShinL, b.ShinL), ShinR = L(a.ShinR, b.ShinR),
        };
    }

    private static float Smooth(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    private static float Window(float t, float from, float to) => Mathf.Clamp01((t - from) / (to - from));

    // ---- Clips ----

    public static AnimationClip Idle() => Clip(IdleState, 3.2f, true, t => Standing(MathF.Sin(t * MathF.Tau)));

    public static AnimationClip Walk() => Clip(WalkState, WalkCycle, true, t => Walking(t, Stride), root: new Vector3(0f, 0f, WalkSpeed));

    /// <summary>
    /// Get in: wait while the door opens and the figure is drawn onto the door point, then duck
    /// and lower into the seat while moving across to it, and turn to face ahead with the legs in.
    /// </summary>
    public static AnimationClip GetIn()
    {
        const float L = GetInLength, moveFrom = 0.5f, moveTo = 1.5f, turnTo = 1.9f;
        var step = new Vector3(SeatOffset.X, 0f, SeatOffset.Y) / (moveTo - moveFrom);
        var clip = Clip(GetInState, L, false, p =>
        {
            float t = p * L;
            if (t < moveFrom)
            {
                var reach = Standing();
                reach.ArmL = -38f * Smooth(t / moveFrom);
                reach.ForearmL = -30f;
                return reach;
            }
            float w = Window(t, moveFrom, moveTo);
            var down = Blend(Standing(), Sitting(), Smooth(w));
            // Ducking under the roof on the way down, upright again once seated.
            down.SpinePitch += 34f * MathF.Sin(MathF.PI * w);
            down.HeadPitch += 10f * MathF.Sin(MathF.PI * w);
            return down;
        },
        rootCurve: p => p * L >= moveFrom && p * L < moveTo ? step : Vector3.Zero,
        turnCurve: p => p * L >= moveTo && p * L < turnTo ? SeatTurn / (turnTo - moveTo) : 0f);
        clip.Events.Add(new AnimationEvent(StartInteractionAt, "StartInteraction"));
        return clip;
    }

    public static AnimationClip Seated() => Clip(SeatedState, 4f, true, t => Sitting(MathF.Sin(t * MathF.Tau)));

    /// <summary>Get out: stand up while drawn back onto the door point, turn away from the car, step clear.</summary>
    public static AnimationClip GetOut()
    {
        const float L = GetOutLength, standTo = 0.5f, turnTo = 0.9f;
        float walkSpeed = StepOutDistance / (L - turnTo);
        float stride = walkSpeed * (L - turnTo) * 0.5f;
        var clip = Clip(GetOutState, L, false, p =>
        {
            float t = p * L;
            if (t < standTo)
            {
                var up = Blend(Sitting(), Standing(), Smooth(t / standTo));
                up.SpinePitch += 20f * MathF.Sin(MathF.PI * t / standTo);
                return up;
            }
            if (t < turnTo) return Walking(Window(t, standTo, turnTo), 0.08f);
            return Walking(Window(t, turnTo, L), stride);
        },
        rootCurve: p => p * L >= turnTo ? new Vector3(0f, 0f, walkSpeed) : Vector3.Zero,
        turnCurve: p => p * L >= standTo && p * L < turnTo ? StepOutTurn / (turnTo - standTo) : 0f);
        clip.Events.Add(new AnimationEvent(L, "RetrieveControlToCharacter"));
        return clip;
    }

    /// <summary>Struck: a flinch back with the arms up, knees giving, then upright again.</summary>
    public static AnimationClip Hit() => Clip(HitState, 1f, false, t =>
    {
        float k = MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.4f));
        var p = Standing();
        p.SpinePitch = -24f * k;
        p.HeadPitch = -14f * k;
        p.ArmL = p.ArmR = -110f * k;
        p.ForearmL = p.ForearmR = -40f * k;
        p.LegL = p.LegR = -18f * k;
        p.ShinL = p.ShinR = 34f * k;
        p.HipsY = Figure.HipHeight - 0.09f * k;
        return p;
    });

    private static AnimatorController Build()
    {
        var c = new AnimatorController(IdleState);
        var idle = c.AddState(IdleState, Idle());
        var walk = c.AddState(WalkState, Walk());
        walk.SpeedParameter = "Vertical";
        var getIn = c.AddState(GetInState, GetIn());
        var seated = c.AddState(SeatedState, Seated());
        var getOut = c.AddState(GetOutState, GetOut());
        var hit = c.AddState(HitState, Hit());

        // "Idle" in the idle state is taken (and dropped), so a stale one never cuts a later walk.
        idle.Transitions.Add(new AnimatorTransition(IdleState, new AnimatorCondition(IdleTrigger, AnimatorConditionMode.Trigger)));
        idle.Transitions.Add(new AnimatorTransition(WalkState, new AnimatorCondition("IsMove", AnimatorConditionMode.If)) { Duration = 0.2f });
        walk.Transitions.Add(new AnimatorTransition(IdleState, new AnimatorCondition("IsMove", AnimatorConditionMode.IfNot)) { Duration = 0.25f });
        getIn.Transitions.Add(new AnimatorTransition(SeatedState) { ExitTime = 1f, Duration = 0.1f });
        getOut.Transitions.Add(new AnimatorTransition(IdleState) { ExitTime = 1f, Duration = 0.2f });
        hit.Transitions.Add(new AnimatorTransition(IdleState) { ExitTime = 1f, Duration = 0.2f });
        _ = seated;

        c.AnyStateTransitions.Add(new AnimatorTransition(GetInState, new AnimatorCondition(GetInTrigger, AnimatorConditionMode.Trigger)) { Duration = 0.15f });
        c.AnyStateTransitions.Add(new AnimatorTransition(GetOutState, new AnimatorCondition(GetOutTrigger, AnimatorConditionMode.Trigger)) { Duration = 0.15f });
        c.AnyStateTransitions.Add(new AnimatorTransition(HitState, new AnimatorCondition(HitTrigger, AnimatorConditionMode.Trigger)) { Duration = 0.08f });
        c.AnyStateTransitions.Add(new AnimatorTransition(IdleState, new AnimatorCondition(IdleTrigger, AnimatorConditionMode.Trigger)) { Duration = 0.2f });
        return c;
    }
}

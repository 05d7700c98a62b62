namespace Wheelhouse.Vehicle;

/// <summary>
/// Turns the keyboard's all-or-nothing keys into pedal and steering travel, one physics step at
/// a time. Steering winds on more slowly the faster the car goes (a quick flick at parking speed,
/// a calm lane change at 100 km/h) and comes back to the centre faster than it winds on. The
/// throttle takes <see cref="ThrottleRiseTime"/> to reach full and is eased off while a steer key
/// is held and the driven wheels spin hard, or (below <see cref="SlideGuardBelowKmh"/>) the tail
/// starts to come round, so pulling away on full lock makes a curve, not a donut. An established
/// drift keeps its throttle: the driver is holding the slide on purpose.
/// Brake and handbrake pass straight through.
/// </summary>
public sealed class KeyboardRamp
{
    /// <summary>Seconds from centre to full lock standing still, and at <see cref="SlowSteerSpeedKmh"/> and above.</summary>
    public float SteerTimeStanding { get; set; } = 0.12f;
    public float SteerTimeAtSpeed { get; set; } = 0.4f;
    public float SlowSteerSpeedKmh { get; set; } = 120f;

    /// <summary>How much faster the steering returns towards the centre than it winds on.</summary>
    public float ReturnFactor { get; set; } = 2.2f;

    /// <summary>Seconds to full throttle from released, and back to released.</summary>
    public float ThrottleRiseTime { get; set; } = 0.3f;
    public float ThrottleFallTime { get; set; } = 0.1f;

    /// <summary>Driven-wheel slip ratio past which a held steer key eases the throttle, and the least throttle share it leaves.</summary>
    public float SpinSlip { get; set; } = 0.25f;
    public float SpinMinShare { get; set; } = 0.3f;

    /// <summary>With no steer key held: the driven-wheel slip ratio and the rear slip angle, degrees, past which the throttle eases.</summary>
    public float StraightSpinSlip { get; set; } = 0.2f;
    public float StraightSlideAngle { get; set; } = 5f;

    /// <summary>Rear slip angle, degrees, past which a held steer key eases the throttle at low speed, and that speed, km/h.</summary>
    public float SlideAngle { get; set; } = 7f;
    public float SlideGuardBelowKmh { get; set; } = 36f;

    private float spinShare = 1f;

    /// <summary>The ramped steering, -1 to 1.</summary>
    public float Steer { get; private set; }

    /// <summary>The ramped throttle, 0 to 1.</summary>
    public float Throttle { get; private set; }

    /// <summary>True while the spin guard holds the throttle back.</summary>
    public bool EasingForSpin => spinShare < 0.999f;

    /// <summary>
    /// One physics step. <paramref name="keys"/> holds the raw keys (pedals 0 or 1, steer -1, 0 or 1);
    /// on return it holds the ramped values. <paramref name="drivenSlip"/> is the driven wheels'
    /// spin (slip ratio in the driving direction, 0 when not spinning), <paramref name="rearSlipAngle"/>
    /// the rear axle's slide against the heading in degrees.
    /// </summary>
    public void Step(ref DrivingInput keys, float dt, float speedKmh, float drivenSlip, float rearSlipAngle, bool drifting)
    {
        if (!(dt > 0f)) dt = 0f;
        float speedShare = Math.Clamp(speedKmh / MathF.Max(1f, SlowSteerSpeedKmh), 0f, 1f);
        float windOn = 1f / MathF.Max(0.01f, SteerTimeStanding + (SteerTimeAtSpeed - SteerTimeStanding) * speedShare);
        Steer = RampSteer(Steer, Math.Clamp(keys.Steer, -1f, 1f), windOn, windOn * MathF.Max(1f, ReturnFactor), dt);

        bool steering = keys.Steer != 0f;
        bool tailOut = rearSlipAngle > SlideAngle && speedKmh < SlideGuardBelowKmh;
        // With the wheel straight a foot would feel the spin or the tail going and lift: so does the key.
        bool straightSpin = !steering && (drivenSlip > StraightSpinSlip || rearSlipAngle > StraightSlideAngle);
        if (!drifting && (straightSpin || steering && (drivenSlip > SpinSlip || tailOut))) spinShare = MathF.Max(SpinMinShare, spinShare - 4f * dt);
        else spinShare = MathF.Min(1f, spinShare + 1.5f * dt);
        float wanted = Math.Clamp(keys.Throttle, 0f, 1f) * spinShare;
        float rate = wanted > Throttle ? 1f / MathF.Max(0.01f, ThrottleRiseTime) : 1f / MathF.Max(0.01f, ThrottleFallTime);
        Throttle = MoveTowards(Throttle, wanted, rate * dt);

        keys.Steer = Steer;
        keys.Throttle = Throttle;
    }

    /// <summary>Back to rest: wheel straight, throttle released.</summary>
    public void Reset()
    {
        Steer = Throttle = 0f;
        spinShare = 1f;
    }

    private static float RampSteer(float steer, float target, float windOn, float back, float dt)
    {
        // Heading back through the centre goes at the return rate; past it the wind-on rate.
        if (steer != 0f && MathF.Sign(target) != MathF.Sign(steer))
        {
            float toCentre = MathF.Abs(steer) / back;
            if (target == 0f || toCentre >= dt) return MoveTowards(steer, 0f, back * dt);
            steer = 0f;
            dt -= toCentre;
        }
        return MoveTowards(steer, target, windOn * dt);
    }

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}

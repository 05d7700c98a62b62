using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// The player car's sound: two engine loops cross-faded and pitched by the rpm and louder with
/// the throttle, a dip and a clunk at each gear change, a squeal that follows the tyres' slide,
/// a rumble on rough ground (<see cref="GroundSurface"/>), the handbrake's ratchet and a thud
/// for every knock, scaled by the contact's speed. The loops play from the start and are only
/// re-tuned each frame, so a frame allocates nothing; pause and the listener's volume apply as
/// to any source. <see cref="VehicleBuilder"/> fits one to the player's car.
/// </summary>
public sealed class VehicleSound : Behaviour
{
    /// <summary>The rpm band over which the low engine loop gives way to the high one.</summary>
    public const float CrossFadeFromRpm = 2600f;
    public const float CrossFadeToRpm = 4600f;

    /// <summary>Contact speeds (m/s) from which a knock is heard, and at which it is at full volume.</summary>
    public float ImpactFromSpeed { get; set; } = 1.5f;
    public float ImpactFullSpeed { get; set; } = 12f;

    /// <summary>Sideways slip (tangent of the slip angle) and slip ratio from which a tyre squeals.</summary>
    public float SideSlipStart { get; set; } = 0.2f;
    public float SpinSlipStart { get; set; } = 0.3f;

    private VehicleController? car;
    private AudioSource? engineLow, engineHigh, squeal, rumble, effects;
    private float load;
    private float shiftDip = 1f;
    private bool wasChanging;
    private bool handbrakeOn;
    private float lastImpactTime = -1f;
    private float lastImpactShare;
    private readonly Collider?[] surfaceOf = new Collider?[4];
    private readonly float[] roughnessOf = new float[4];

    public AudioSource? EngineLowSource => engineLow;
    public AudioSource? EngineHighSource => engineHigh;
    public AudioSource? SquealSource => squeal;
    public AudioSource? RumbleSource => rumble;

    /// <summary>The one-shot source (impacts, handbrake, gear changes).</summary>
    public AudioSource? EffectsSource => effects;

    /// <summary>How hard the tyres slide now, 0 to 1 (the squeal's share).</summary>
    public float Slide { get; private set; }

    /// <summary>The pitch the engine loops would play at for an rpm: (low, high).</summary>
    public static (float Low, float High) EnginePitch(float rpm)
        => (MathF.Max(0.05f, rpm) / VehicleSoundClips.LowReferenceRpm, MathF.Max(0.05f, rpm) / VehicleSoundClips.HighReferenceRpm);

    /// <summary>The high loop's share of the engine for an rpm, 0 at low revs to 1 at high.</summary>
    public static float HighShare(float rpm)
    {
        float t = Math.Clamp((rpm - CrossFadeFromRpm) / (CrossFadeToRpm - CrossFadeFromRpm), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected override void Awake()
    {
        car = GetComponent<VehicleController>();
        if (car is not null) car.Impacted += OnImpact;
        engineLow = Loop("EngineLowSound", VehicleSoundClips.EngineLow);
        engineHigh = Loop("EngineHighSound", VehicleSoundClips.EngineHigh);
        squeal = Loop("SquealSound", VehicleSoundClips.Squeal);
        rumble = Loop("RumbleSound", VehicleSoundClips.Rumble);
        effects = Source("CarEffectsSound");
    }

    protected override void OnEnable()
    {
        Tune();
        engineLow?.Play();
        engineHigh?.Play();
        squeal?.Play();
        rumble?.Play();
    }

    protected override void OnDisable()
    {
        engineLow?.Stop();
        engineHigh?.Stop();
        squeal?.Stop();
        rumble?.Stop();
    }

    protected override void Update() => Tune();

    public override void OnCollisionEnter(Collision collision)
    {
        // A wheel's own ground is not a knock; anything else the body meets is.
        float speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.ContactNormal));
        if (collision.ContactNormal == Vector3.Zero) speed = collision.RelativeVelocity.Length();
        Knock(speed);
    }

    /// <summary>The car's own measure of a hard knock (the speed it lost), heard as loud as it was.</summary>
    private void OnImpact(VehicleController _, float speed) => Knock(speed);

    private void Knock(float speed)
    {
        if (effects is null) return;
        float share = ImpactShare(speed);
        if (share <= 0f) return;
        // One bump sends several contacts at once, and the car's own measure follows them: one
        // thud, unless a later report of the same knock finds it louder.
        float now = Time.UnscaledTime;
        if (now - lastImpactTime < 0.15f && share <= lastImpactShare) return;
        lastImpactTime = now;
        lastImpactShare = share;
        effects.PlayOneShot(VehicleSoundClips.Impact, share);
    }

    /// <summary>The knock's volume for a contact speed: silent below <see cref="ImpactFromSpeed"/>, full at <see cref="ImpactFullSpeed"/>.</summary>
    public float ImpactShare(float speed)
    {
        if (!(speed > ImpactFromSpeed)) return 0f;
        float t = Math.Clamp((speed - ImpactFromSpeed) / MathF.Max(0.01f, ImpactFullSpeed - ImpactFromSpeed), 0f, 1f);
        return 0.25f + 0.75f * t;
    }

    private void Tune()
    {
        if (car is null || engineLow is null || engineHigh is null || squeal is null || rumble is null) return;
        float dt = Time.UnscaledDeltaTime;
        float rpm = car.EngineRpm;
        var (low, high) = EnginePitch(rpm);
        engineLow.Pitch = low;
        engineHigh.Pitch = high;

        // Load: the throttle, eased so a tap does not click the volume.
        float throttle = car.ChangingGear ? 0f : MathF.Max(car.ThrottleInput, car.Direction < 0 ? car.BrakeInput : 0f);
        load = Mathf.MoveTowards(load, throttle, 6f * dt);

        bool changing = car.ChangingGear;
        if (changing && !wasChanging && car.Speed > 2f) { shiftDip = 0.35f; effects?.PlayOneShot(VehicleSoundClips.GearShift, 0.6f); }
        wasChanging = changing;
        shiftDip = Mathf.MoveTowards(shiftDip, 1f, 2.5f * dt);

        float share = HighShare(rpm);
        float engine = (0.32f + 0.5f * load + 0.18f * MathF.Min(1f, rpm / MathF.Max(1f, car.MaxEngineRpm))) * shiftDip;
        engineLow.Volume = engine * (1f - share);
        engineHigh.Volume = engine * share * (0.8f + 0.2f * load);

        Slide = Sliding(out float rough);
        float rolling = Math.Clamp(car.Speed / 25f, 0f, 1f);
        squeal.Volume = Slide * MathF.Min(1f, car.Speed / 12f) * 0.7f;
        squeal.Pitch = 0.9f + 0.2f * Slide;
        rumble.Volume = rough * rolling * 0.8f;
        rumble.Pitch = 0.7f + 0.6f * rolling;

        bool pulled = car.HandbrakeInput > 0.5f;
        if (pulled && !handbrakeOn) effects?.PlayOneShot(VehicleSoundClips.Handbrake, 0.7f);
        handbrakeOn = pulled;
    }

    /// <summary>The strongest slide of the grounded tyres (0..1), and the roughest ground under them.</summary>
    private float Sliding(out float rough)
    {
        float slide = 0f;
        rough = 0f;
        for (int i = 0; i < 4; i++)
        {
            var wc = car!.GetWheel((WheelPosition)i)?.WheelCollider;
            if (wc is null || !wc.GetGroundHit(out var hit)) continue;
            float side = MathF.Max(0f, MathF.Abs(hit.SidewaysSlip) - SideSlipStart) / 0.4f;
            float spin = MathF.Max(0f, MathF.Abs(hit.ForwardSlip) - SpinSlipStart) / 0.6f;
            slide = MathF.Max(slide, Math.Clamp(MathF.Max(side, spin), 0f, 1f));
            rough = MathF.Max(rough, RoughnessUnder(i, hit.Collider, hit.Point));
        }
        return slide;
    }

    /// <summary>
    /// How rough the ground under a wheel is: its <see cref="GroundSurface"/> (kerbs, slabs) or,
    /// where the ground holds a tyre less than tarmac does (dirt, grass, mud), its looseness.
    /// </summary>
    private float RoughnessUnder(int wheel, Collider? ground, Vector3 point)
    {
        if (ground is null) return 0f;
        if (!ReferenceEquals(ground, surfaceOf[wheel]))
        {
            surfaceOf[wheel] = ground;
            var surface = ground.GetComponent<GroundSurface>();
            roughnessOf[wheel] = surface is not null && surface.Enabled ? Math.Clamp(surface.Roughness, 0f, 1f) : 0f;
        }
        return MathF.Max(roughnessOf[wheel], Looseness(ground.GripAt(point)));
    }

    /// <summary>Loose ground rumbles: tarmac's grip of 1 is smooth, 0.5 and under (mud) as rough as it gets.</summary>
    public static float Looseness(float grip) => float.IsFinite(grip) ? Math.Clamp((1f - grip) / 0.5f, 0f, 1f) : 0f;

    private AudioSource Loop(string name, AudioClip clip)
    {
        var s = Source(name);
        s.Clip = clip;
        s.Loop = true;
        s.Volume = 0f;
        return s;
    }

    private AudioSource Source(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        return go.AddComponent<AudioSource>();
    }
}

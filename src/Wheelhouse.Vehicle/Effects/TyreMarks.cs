using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// Tyre smoke and skid marks from wheel slip: a wheel that slides sideways or spins (or locks)
/// past the grip it has lays a dark strip on the road under it and puffs smoke, more of both
/// the harder it slides. The marks go into one <see cref="QuadBatch"/> ring (the oldest fade out
/// of existence as new ones are laid, one draw for all), the smoke into one
/// <see cref="ParticleEmitter"/> for the four wheels. <see cref="VehicleBuilder"/> puts one on
/// every car it makes.
/// </summary>
public sealed class TyreMarks : Behaviour
{
    /// <summary>Sideways slip (tangent of the slip angle) and slip ratio from which a wheel counts as sliding.</summary>
    public float SideSlipStart { get; set; } = 0.22f;
    public float SpinSlipStart { get; set; } = 0.35f;

    /// <summary>Mark width and the length of one laid piece, metres.</summary>
    public float MarkWidth { get; set; } = 0.22f;
    public float PieceLength { get; set; } = 0.3f;

    /// <summary>Puffs per second from a wheel sliding as hard as it can.</summary>
    public float SmokeRate { get; set; } = 80f;

    private VehicleController? car;
    private readonly WheelTrack[] tracks = new WheelTrack[4];

    public QuadBatch? Marks { get; private set; }
    public ParticleEmitter? Smoke { get; private set; }

    /// <summary>How hard each wheel slid in the last frame, 0 (rolling) to 1.</summary>
    public float GetSlide(WheelPosition position) => tracks[(int)position].Intensity;

    protected override void Awake()
    {
        car = GetComponent<VehicleController>();
        var marks = new GameObject("SkidMarks");
        marks.Transform.SetParent(Transform, worldPositionStays: false);
        Marks = marks.AddComponent<QuadBatch>();
        Marks.Capacity = 600;

        var smoke = new GameObject("TyreSmoke");
        smoke.Transform.SetParent(Transform, worldPositionStays: false);
        Smoke = smoke.AddComponent<ParticleEmitter>();
        Smoke.Emitting = false;
        Smoke.Capacity = 800;
        Smoke.Lifetime = 1.8f;
        Smoke.Speed = 0.9f;
        Smoke.Spread = 70f;
        Smoke.Gravity = -0.35f;
        Smoke.Drag = 0.9f;
        Smoke.StartSize = 0.7f;
        Smoke.EndSize = 2.8f;
        Smoke.StartColor = new Color(0.86f, 0.86f, 0.88f, 0.32f);
        Smoke.EndColor = new Color(0.92f, 0.92f, 0.94f, 0f);
    }

    protected override void LateUpdate()
    {
        if (car is null || Marks is null || Smoke is null) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < 4; i++)
        {
            ref var track = ref tracks[i];
            var wc = car.GetWheel((WheelPosition)i)?.WheelCollider;
            if (wc is null || !wc.GetGroundHit(out var hit) || dt <= 0f)
            {
                track.Laying = false;
                track.Intensity = 0f;
                continue;
            }
            float side = MathF.Max(0f, MathF.Abs(hit.SidewaysSlip) - SideSlipStart) / 0.4f;
            float spin = MathF.Max(0f, MathF.Abs(hit.ForwardSlip) - SpinSlipStart) / 0.6f;
            float slide = Math.Clamp(MathF.Max(side, spin), 0f, 1f);
            track.Intensity = slide;
            if (slide < 0.05f) { track.Laying = false; continue; }

            var across = hit.SidewaysDir * (MarkWidth * 0.5f);
            var p = hit.Point + hit.Normal * 0.015f;
            if (!track.Laying)
            {
                track.Laying = true;
                track.From = p;
                track.FromAcross = across;
            }
            else if (Vector3.DistanceSquared(p, track.From) >= PieceLength * PieceLength)
            {
                byte alpha = (byte)(70 + 130 * slide);
                Marks.Add(track.From - track.FromAcross, track.From + track.FromAcross, p + across, p - across, new Color32(18, 18, 20, alpha));
                track.From = p;
                track.FromAcross = across;
            }

            track.SmokeDebt += SmokeRate * slide * dt;
            int puffs = (int)track.SmokeDebt;
            track.SmokeDebt -= puffs;
            if (puffs > 0) Smoke.Emit(hit.Point + hit.Normal * 0.2f, puffs);
        }
    }

    private struct WheelTrack
    {
        public bool Laying;
        public Vector3 From;
        public Vector3 FromAcross;
        public float SmokeDebt;
        public float Intensity;
    }
}

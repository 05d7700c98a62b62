namespace Wheelhouse.Vehicle;

/// <summary>
/// Gears of the driven car. Gear numbers: -1 reverse, 0 neutral, 1 to <see cref="ForwardGears"/>.
/// A change takes <see cref="ShiftTime"/> seconds with the drive disconnected
/// (<see cref="ChangingGear"/>); the new gear is engaged at its end. The automatic mode
/// shifts by engine speed; the manual one only on request.
/// </summary>
public sealed class Gearbox
{
    private float[] ratios = { 3.3f, 2.0f, 1.42f, 1.1f, 0.9f, 0.76f };
    private float shiftTimer;
    private float sinceShift = 10f;
    private int targetGear;

    public Gearbox() { Gear = 1; targetGear = 1; }

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] Ratios
    {
        get => ratios;
        set
        {
            if (value is null || value.Length == 0) throw new ArgumentException("At least one forward gear is needed.");
            ratios = value;
            // Both, separately: a change under way may be heading for a gear that is gone.
            if (Gear > ratios.Length) Gear = ratios.Length;
            if (targetGear > ratios.Length) targetGear = ratios.Length;
        }
    }

    public float ReverseRatio { get; set; } = 3.2f;
    public float FinalDrive { get; set; } = 3.6f;
    public float ShiftTime { get; set; } = 0.25f;

    /// <summary>The automatic waits this long after a change before it changes again, so it never hunts.</summary>
    public float MinTimeBetweenShifts { get; set; } = 0.8f;

    /// <summary>Automatic shifting points at full throttle, rpm.</summary>
    public float ShiftUpRpm { get; set; } = 6000f;
    public float ShiftDownRpm { get; set; } = 2600f;

    /// <summary>
    /// First is a gear to pull away in: at full throttle the automatic leaves it at this engine
    /// speed, well before the rest, so a hard start is in second by town speeds and the rear
    /// tyres are not asked for first gear's torque on loose ground.
    /// </summary>
    public float FirstGearShiftUpRpm { get; set; } = 4200f;

    /// <summary>Road speed, km/h, above which the automatic never drops back into first.</summary>
    public float NoFirstAboveKmh { get; set; } = 30f;

    /// <summary>Automatic shifting points with the throttle barely open; in between they follow the pedal, as a cruising automatic does.</summary>
    public float LightShiftUpRpm { get; set; } = 3600f;
    public float LightShiftDownRpm { get; set; } = 1700f;

    public bool Automatic { get; set; } = true;

    /// <summary>The engaged gear (during a change, the one being left).</summary>
    public int Gear { get; private set; }

    /// <summary>The gear a change in progress is going to.</summary>
    public int TargetGear => targetGear;

    public bool ChangingGear => shiftTimer > 0f;
    public bool Neutral => Gear == 0;
    public bool Reverse => Gear < 0;
    public int ForwardGears => ratios.Length;

    /// <summary>Overall ratio from engine to wheels, signed (negative in reverse, 0 in neutral or while changing).</summary>
    public float DriveRatio
    {
        get
        {
            if (ChangingGear || Gear == 0) return 0f;
            return Gear < 0 ? -ReverseRatio * FinalDrive : ratios[Gear - 1] * FinalDrive;
        }
    }

    /// <summary>The ratio of a gear without the clutch state (for engine speed while changing).</summary>
    public float RatioOf(int gear) => gear == 0 ? 0f : gear < 0 ? -ReverseRatio * FinalDrive : ratios[Math.Clamp(gear, 1, ratios.Length) - 1] * FinalDrive;

    /// <summary>Starts a change to <paramref name="gear"/>; false if it is out of range or already there.</summary>
    public bool ShiftTo(int gear)
    {
        gear = Math.Clamp(gear, -1, ratios.Length);
        if (gear == targetGear) return false;
        targetGear = gear;
        shiftTimer = ShiftTime;
        sinceShift = 0f;
        if (shiftTimer <= 0f) Gear = gear;
        return true;
    }

    public bool ShiftUp() => ShiftTo(targetGear + 1);
    public bool ShiftDown() => ShiftTo(targetGear - 1);

    /// <summary>In <paramref name="gear"/> at once, as a box that has not shifted for a long while.</summary>
    public void ResetTo(int gear)
    {
        SetGearImmediately(gear);
        sinceShift = 10f;
    }

    /// <summary>Engages a gear at once, with no change time (placing a car, tests).</summary>
    public void SetGearImmediately(int gear)
    {
        Gear = targetGear = Math.Clamp(gear, -1, ratios.Length);
        shiftTimer = 0f;
    }

    /// <summary>
    /// Advances a change in progress and, when automatic, picks the gear for the engine speed the
    /// road speed gives in the engaged gear (not the wheels' spin, which would upshift a car that
    /// only spins its tyres).
    /// </summary>
    public void Step(float dt, float engineRpmAtWheels, float throttle, float forwardSpeedKmh)
    {
        sinceShift += dt;
        if (shiftTimer > 0f)
        {
            shiftTimer -= dt;
            if (shiftTimer <= 0f) { shiftTimer = 0f; Gear = targetGear; }
            return;
        }
        if (!Automatic || Gear <= 0 || sinceShift < MinTimeBetweenShifts) return;
        float pedal = Math.Clamp(throttle, 0f, 1f);
        float down = LightShiftDownRpm + (ShiftDownRpm - LightShiftDownRpm) * pedal;
        if (engineRpmAtWheels > UpshiftRpm(Gear, pedal) && Gear < ratios.Length && throttle > 0.05f)
            ShiftTo(Gear + 1);
        // Only down into a gear that stays clear of its upshift point at this pedal, or wide ratios
        // hunt; and never into first at speed, where it would only spin the tyres.
        else if (Gear > 1 && engineRpmAtWheels < down && RpmInGear(Gear - 1, engineRpmAtWheels) < UpshiftRpm(Gear - 1, pedal) - 600f
                 && (Gear > 2 || forwardSpeedKmh < NoFirstAboveKmh))
            ShiftTo(Gear - 1);
        else if (Gear > 1 && forwardSpeedKmh < 4f)
            ShiftTo(1);
    }

    /// <summary>The engine speed at which the automatic leaves a gear at this pedal (0 to 1).</summary>
    public float UpshiftRpm(int gear, float pedal)
    {
        float full = gear == 1 ? MathF.Min(FirstGearShiftUpRpm, ShiftUpRpm) : ShiftUpRpm;
        float light = MathF.Min(LightShiftUpRpm, full);
        return light + (full - light) * Math.Clamp(pedal, 0f, 1f);
    }

    private float RpmInGear(int gear, float rpmNow)
    {
        float now = RatioOf(Gear);
        return now == 0f ? rpmNow : rpmNow * RatioOf(gear) / now;
    }
}

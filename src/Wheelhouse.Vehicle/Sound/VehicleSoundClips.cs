using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// The car's sounds, synthesised once per process: two engine loops (a round low one and a
/// raspy high one, each tuned to a reference rpm so a pitch of rpm / reference plays the
/// engine at that rpm), a tyre squeal loop, a road rumble loop, and one-shots for impacts,
/// the handbrake ratchet and the gear change. The loops repeat without a seam.
/// </summary>
public static class VehicleSoundClips
{
    /// <summary>The rpm each engine loop sounds at with pitch 1.</summary>
    public const float LowReferenceRpm = 1500f;
    public const float HighReferenceRpm = 4000f;

    private const int Rate = AudioSynth.SampleRate;

    private static readonly Lazy<AudioClip> engineLow = new(() => AudioSynth.Clip("EngineLow", EngineHum.Samples(Firing(LowReferenceRpm), 1f, 0.6f)));
    private static readonly Lazy<AudioClip> engineHigh = new(() => AudioSynth.Clip("EngineHigh", HighLoop()));
    private static readonly Lazy<AudioClip> squeal = new(() => AudioSynth.Clip("TyreSqueal", SquealLoop()));
    private static readonly Lazy<AudioClip> rumble = new(() => AudioSynth.Clip("RoadRumble", RumbleLoop()));
    private static readonly Lazy<AudioClip> impact = new(() => AudioSynth.Clip("Impact", Thud()));
    private static readonly Lazy<AudioClip> handbrake = new(() => AudioSynth.Clip("Handbrake", Ratchet()));
    private static readonly Lazy<AudioClip> shift = new(() => AudioSynth.Clip("GearShift", Shift()));

    public static AudioClip EngineLow => engineLow.Value;
    public static AudioClip EngineHigh => engineHigh.Value;
    public static AudioClip Squeal => squeal.Value;
    public static AudioClip Rumble => rumble.Value;
    public static AudioClip Impact => impact.Value;
    public static AudioClip Handbrake => handbrake.Value;
    public static AudioClip GearShift => shift.Value;

    /// <summary>Makes every clip now, so a scene loading in steps can spend a step on it instead of the car's first frame.</summary>
    public static void Prepare()
    {
        _ = EngineLow; _ = EngineHigh; _ = Squeal; _ = Rumble; _ = Impact; _ = Handbrake; _ = GearShift;
    }

    /// <summary>Firing pulses per second of a four-cylinder four-stroke at an rpm (two a revolution).</summary>
    public static float Firing(float rpm) => rpm / 30f;

    /// <summary>The high engine layer: a saw and its odd harmonics with a buzz, brighter than the low hum.</summary>
    private static float[] HighLoop()
    {
        float f = Firing(HighReferenceRpm);
        // An even number of cycles: the half-speed layer must come round whole as well.
        int cycles = 2 * (int)MathF.Round(f * 0.25f);
        int n = (int)MathF.Round(cycles * Rate / f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float p = cycles * (float)i / n;
            float v = AudioSynth.Wave(Waveform.Saw, p) * 0.45f + AudioSynth.Wave(Waveform.Square, p * 2f) * 0.18f
                + AudioSynth.Wave(Waveform.Sine, p * 3f) * 0.15f + AudioSynth.Wave(Waveform.Triangle, p * 0.5f) * 0.2f;
            s[i] = v * 0.55f;
        }
        return s;
    }

    /// <summary>A squeal: a cluster of close high tones beating against each other, with hiss; loops on whole cycles.</summary>
    private static float[] SquealLoop()
    {
        const float seconds = 1f;
        int n = (int)(Rate * seconds);
        var s = new float[n];
        // Whole numbers of cycles per second keep the loop seamless.
        float[] tones = { 980f, 1013f, 1490f };
        uint noise = 0x2545F491u;
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            foreach (var f in tones) v += MathF.Sin(MathF.Tau * f * t + 2f * MathF.Sin(MathF.Tau * 6f * t));
            noise = noise * 1664525u + 1013904223u;
            float white = (noise >> 8) / (float)(1 << 24) * 2f - 1f;
            y = y * 0.3f + white * 0.7f;
            s[i] = v / tones.Length * 0.55f + y * 0.12f;
        }
        return Seam(s);
    }

    /// <summary>Rumble: dark noise shaken by a low beat, like tyres on gravel or a kerb's ridges.</summary>
    private static float[] RumbleLoop()
    {
        int n = Rate;
        var s = new float[n];
        uint noise = 0x68E31DA4u;
        float y = 0f, z = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            noise = noise * 1664525u + 1013904223u;
            float white = (noise >> 8) / (float)(1 << 24) * 2f - 1f;
            y = y * 0.92f + white * 0.08f;
            z = z * 0.6f + white * 0.4f;
            float beat = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 18f * t);
            s[i] = (y * 3.5f + z * 0.15f) * beat;
        }
        Normalise(s, 0.8f);
        return Seam(s);
    }

    /// <summary>A thud: a falling low tone with a crunch of noise on top.</summary>
    private static float[] Thud()
    {
        int n = (int)(Rate * 0.45f);
        var s = new float[n];
        var rng = new Random(23);
        double phase = 0;
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += (95f - 50f * MathF.Min(1f, t / 0.3f)) / Rate;
            float thud = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 9f);
            y = y * 0.5f + (float)(rng.NextDouble() * 2 - 1) * 0.5f;
            float crunch = y * MathF.Exp(-t * 28f) * 0.6f;
            s[i] = Math.Clamp(thud * 0.9f + crunch, -1f, 1f);
        }
        return s;
    }

    /// <summary>The handbrake's ratchet: a quick run of clicks.</summary>
    private static float[] Ratchet()
    {
        var click = AudioSynth.Click(0.012f, 2600f, 0.5f);
        return AudioSynth.Concat(0.025f, click, click, click, click);
    }

    /// <summary>A gear change: the box's clunk and a short breath of air.</summary>
    private static float[] Shift()
    {
        var clunk = AudioSynth.Decay(AudioSynth.Mix(AudioSynth.Tone(140f, 0.08f, Waveform.Square, 0.35f), AudioSynth.Noise(0.08f, 0.4f, 0.6f, 5)), 6f);
        var air = AudioSynth.Envelope(AudioSynth.Noise(0.18f, 0.25f, 0.1f, 9), 0.02f, 0.05f, 0.6f, 0.1f);
        return AudioSynth.Mix(clunk, air);
    }

    /// <summary>Scales noise to a peak, whatever the seed made of it.</summary>
    private static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 0f) return;
        for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
    }

    /// <summary>Fades the loop's ends into each other so it repeats without a click.</summary>
    private static float[] Seam(float[] s)
    {
        int fade = Math.Min(s.Length / 4, Rate / 50);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            int j = s.Length - fade + i;
            s[i] = s[i] * w + s[j] * (1f - w);
        }
        Array.Resize(ref s, s.Length - fade);
        return s;
    }
}

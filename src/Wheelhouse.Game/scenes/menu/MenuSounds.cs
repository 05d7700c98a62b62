/*
 * Computes the two car door clips sample by sample from sines, seeded noise and decaying
 * envelopes, so no sound file is loaded. Each clip is made on first use and then kept; Prepare
 * forces both early, so that the first door to move need not wait for the synthesis.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>The car door sounds, synthesised: a latch click with a short hinge creak, and a padded thud.</summary>
internal static class MenuSounds
{
    private const int Rate = 22050;
    private static readonly Lazy<AudioClip> open = new(() => new AudioClip("DoorOpen", Open(), Rate));
    private static readonly Lazy<AudioClip> close = new(() => new AudioClip("DoorClose", Close(), Rate));

    public static AudioClip DoorOpen => open.Value;
    public static AudioClip DoorClose => close.Value;

    /// <summary>Makes both clips now, on any thread (once, by whoever asks first).</summary>
    public static void Prepare()
    {
        // Reading Value runs the factory; Lazy locks by default, so a second thread waits for the
        // first one's clip instead of making another.
        _ = open.Value;
        _ = close.Value;
    }

    private static float[] Open()
    {
        var s = new float[(int)(Rate * 0.55f)];
        var noise = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float click = t < 0.02f ? (float)(noise.NextDouble() * 2 - 1) * (1f - t / 0.02f) : 0f;
            float creakEnv = t > 0.05f ? MathF.Exp(-(t - 0.05f) * 5f) * MathF.Min(1f, (t - 0.05f) * 40f) : 0f;
            float pitch = 520f + 180f * MathF.Sin(t * 9f);
            float creak = MathF.Sign(MathF.Sin(MathF.Tau * pitch * t)) * 0.12f * creakEnv * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 31f * t));
            // The click ends at 0.02 s and the creak starts after 0.05 s, so the sum stays within
            // ±0.7 without a clamp.
            s[i] = click * 0.7f + creak;
        }
        return s;
    }

    private static float[] Close()
    {
        var s = new float[(int)(Rate * 0.4f)];
        var noise = new Random(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 18f);
            float thud = MathF.Sin(MathF.Tau * 70f * t) * env;
            float body = (float)(noise.NextDouble() * 2 - 1) * MathF.Exp(-t * 45f) * 0.4f;
            // Draws from the same generator as body, so moving this window also changes the body
            // noise after it.
            float latch = t > 0.06f && t < 0.075f ? (float)(noise.NextDouble() * 2 - 1) * 0.5f : 0f;
            s[i] = Math.Clamp(thud * 0.8f + body + latch, -1f, 1f);
        }
        return s;
    }
}

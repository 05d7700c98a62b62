/*
 * Measures the samples of the game's clips directly, with no scene or audio device. Each row of
 * Clips names a clip and says whether it loops, and Get turns that name into the clip under test.
 * One-shots finish after the peak, finiteness and length checks, while loops go on to the seam and
 * silence checks.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Sound;

namespace Wheelhouse.Game.Tests.Sound;

public class GameSoundClipTests
{
    public static TheoryData<string, bool> Clips => new()
    {
        { "Click", false }, { "Coin", false }, { "CountdownTick", false }, { "CountdownGo", false },
        { "Cheer", false }, { "Fail", false },
        { "CityAmbience", true }, { "OffroadAmbience", true }, { "AirportAmbience", true }, { "MenuMusic", true },
    };

    /// <summary>
    /// A name without an arm of its own falls through to the menu music, so the comparison with the
    /// clip's own name is what catches a misspelt row.
    /// </summary>
    private static AudioClip Get(string name) => name switch
    {
        "Click" => GameSounds.Click,
        "Coin" => GameSounds.Coin,
        "CountdownTick" => GameSounds.CountdownTick,
        "CountdownGo" => GameSounds.CountdownGo,
        "Cheer" => GameSounds.Cheer,
        "Fail" => GameSounds.Fail,
        "CityAmbience" => GameSounds.CityAmbience,
        "OffroadAmbience" => GameSounds.OffroadAmbience,
        "AirportAmbience" => GameSounds.AirportAmbience,
        _ => GameSounds.MenuMusic,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_heard_without_clipping_and_every_loop_repeats_without_a_seam(string name, bool loop)
    {
        var clip = Get(name);
        var s = clip.Samples;
        Assert.Equal(name, clip.Name);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.08f, 1f);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        if (!loop)
        {
            Assert.InRange(clip.Length, 0.01f, 2f);
            return;
        }
        Assert.True(clip.Length >= 4f, $"a {clip.Length} s loop repeats too soon to pass for a place");
        // Across the seam the wave steps no further than it does anywhere inside.
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical + 1e-4f);
        // No stretch of a second falls silent: an ambience or a tune never drops out.
        int second = AudioSynth.SampleRate;
        // One-second windows start every half second and so overlap; less than half a second at
        // the very end can stay unmeasured.
        for (int from = 0; from + second <= s.Length; from += second / 2)
        {
            float level = 0f;
            for (int i = from; i < from + second; i++) level = MathF.Max(level, MathF.Abs(s[i]));
            Assert.True(level > 0.05f, $"{name} falls silent at {from / (float)second:F1} s");
        }
    }
}

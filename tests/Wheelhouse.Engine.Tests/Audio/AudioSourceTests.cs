/*
 * Plays clips on audio sources in a headless host and checks when they count as playing, what
 * pausing, stopping and disabling do to them, and how loud a voice ends up. The constructor loads
 * an empty scene and fixes the frame rate at 30, so clips can be sized in whole frames and a test
 * can reach a clip's end by counting steps. A typical test makes a source with the helper, steps
 * the host, then reads the source or the current mixer. The static listener settings follow
 * whichever host is current.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new(r => r.Register(0, "audio", _ => { }));

    public AudioSourceTests()
    {
        host.LoadScene(0);
        // The clip helper divides by the same 30, so the two must change together or the frame
        // counts in the tests no longer match the clip lengths.
        host.Context.App.TargetFrameRate = 30;
    }

    public void Dispose() => host.Dispose();

    /// <summary>A clip of a whole number of frames at 30 fps.</summary>
    private static AudioClip Clip(string name, int frames) => new(name, new float[AudioSynth.SampleRate * frames / 30], AudioSynth.SampleRate);

    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// A ten-frame clip should take 10 / pitch frames: 5 at pitch 2 and 20 at pitch 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 5)]
    [InlineData(0.5f, 20)]
    public void AClipStopsPlayingWhenItHasRunItsLengthAtItsPitch(float pitch, int frames)
    {
        var s = Source(Clip("beep", 10));
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        // Stops one frame short of the expected end. The two steps after it go one frame past the
        // end, so rounding at the boundary doesn't decide the result.
        host.StepFrames(frames - 1);
        Assert.True(s.IsPlaying, "ended early");
        host.StepFrames(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ALoopingClipGoesOnAndWrapsItsTime()
    {
        var s = Source(Clip("hum", 6));
        s.Loop = true;
        s.Play();
        // Forty frames are six rounds of the six-frame clip and four frames more. Without
        // wrapping, the time would read about 1.33 s instead of staying within the clip's 0.2 s.
        host.StepFrames(40);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.2f);
    }

    [Fact]
    public void ListenerPauseAndApplicationPauseHoldEverySource()
    {
        var s = Source(Clip("beep", 3));
        s.Play();
        AudioListener.Pause = true;
        // Thirty frames are ten times the clip's length, so a source that still counts as playing
        // must have been held.
        host.StepFrames(30);
        Assert.True(s.IsPlaying);
        AudioListener.Pause = false;
        host.SetApplicationPaused(true);
        host.StepFrames(30);
        Assert.True(s.IsPlaying);
        host.SetApplicationPaused(false);
        host.StepFrames(5);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PauseHoldsASourceUntilUnPaused()
    {
        var s = Source(Clip("beep", 3));
        s.Play();
        host.StepFrames(1);
        s.Pause();
        host.StepFrames(10);
        // A paused source reports both IsPlaying and IsPaused, so IsPlaying alone doesn't tell
        // that sound is coming out.
        Assert.True(s.IsPlaying);
        Assert.True(s.IsPaused);
        s.UnPause();
        host.StepFrames(3);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void OneShotsPlayOnTopAndAreCounted()
    {
        var click = Clip("click", 2);
        var s = Source(Clip("music", 100));
        s.Play();
        s.PlayOneShot(click, 0.5f);
        s.PlayOneShot(click);
        // One voice for the source's own clip and one for each one-shot.
        Assert.Equal(3, AudioMixer.Current.Voices.Count);
        host.StepFrames(3);
        Assert.Single(AudioMixer.Current.Voices);
        // The count covers Play as well as both one-shots, 1 + 2, and doesn't drop when the voices
        // end.
        Assert.Equal(3, s.PlayCount);
        Assert.Same(click, s.LastPlayedClip);
        Assert.True(AudioMixer.Current.WasPlayed("click"));
        Assert.False(AudioMixer.Current.WasPlayed("horn"));

        // A one-shot alone keeps the source playing until it ends.
        s.Stop();
        s.PlayOneShot(click);
        Assert.True(s.IsPlaying);
        host.StepFrames(3);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void StopAndDisablingSilenceEverything()
    {
        var s = Source(Clip("music", 100));
        s.Play();
        // The one-shot has 50 frames left when Stop is called, so an empty voice list means it was
        // cut off, not that it ran out.
        s.PlayOneShot(Clip("click", 50));
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioMixer.Current.Voices);

        s.Play();
        // No frame is stepped after this, so hiding the object has to drop the voice within the
        // call itself.
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioMixer.Current.Voices);
    }

    [Fact]
    public void ADisabledOrInactiveSourcePlaysNothing()
    {
        var s = Source(Clip("beep", 10));
        s.Enabled = false;
        s.Play();
        s.PlayOneShot(Clip("click", 2));
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        // The component is enabled again first, so here the inactive object alone must block
        // playback.
        s.GameObject.SetActive(false);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioMixer.Current.Voices);
        Assert.Equal(0, s.PlayCount);
    }

    [Fact]
    public void PlayWithoutAClipDoesNothingAndPlayRestarts()
    {
        var s = Source();
        s.Play();
        Assert.False(s.IsPlaying);
        s.Clip = Clip("beep", 10);
        s.Play();
        host.StepFrames(6);
        // Six of ten frames have run. Playing again rewinds to 0 and leaves one voice, where a
        // second one on top would make two.
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Single(AudioMixer.Current.Voices);
    }

    [Fact]
    public void PlayOnAwakeStartsWithTheScene()
    {
        using var h = new HeadlessHost(r => r.Register(0, "s", _ =>
        {
            var s = new GameObject("speaker").AddComponent<AudioSource>();
            s.Clip = Clip("intro", 10);
            // Set after AddComponent and still in time, because objects made by a scene builder
            // wake after the builder has finished.
            s.PlayOnAwake = true;
        }));
        h.LoadScene(0);
        var speaker = h.Get("speaker").GetComponent<AudioSource>()!;
        Assert.True(speaker.IsPlaying);
        Assert.Equal(1, speaker.PlayCount);
    }

    [Fact]
    public void ListenerVolumeIsClampedAndBelongsToItsHost()
    {
        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = -1f;
        Assert.Equal(0f, AudioListener.Volume);
        AudioListener.Volume = float.NaN;
        Assert.Equal(0f, AudioListener.Volume);
        AudioListener.Volume = 0.25f;
        AudioListener.Pause = true;

        // A new host becomes the current one and starts with its own defaults, volume 1 and no
        // pause.
        using (var other = new HeadlessHost())
        {
            Assert.Equal(1f, AudioListener.Volume);
            Assert.False(AudioListener.Pause);
        }
        // Once this host is current again its stored 0.25 and pause come back, untouched by the
        // other host.
        host.MakeCurrent();
        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.True(AudioListener.Pause);
    }

    [Fact]
    public void VoicesCarryTheVolumeABackendShouldPlay()
    {
        var s = Source(Clip("music", 100));
        s.Volume = 0.5f;
        s.PlayOneShot(Clip("click", 10), 0.5f);
        AudioListener.Volume = 0.8f;
        var voice = AudioMixer.Current.Voices[0];
        // Source 0.5 times one-shot 0.5 times listener 0.8 gives 0.2. The listener volume was set
        // after the voice began, so the product has to be worked out when asked for.
        Assert.Equal(0.2f, voice.EffectiveVolume(AudioMixer.Current), 4);
        s.Mute = true;
        Assert.Equal(0f, voice.EffectiveVolume(AudioMixer.Current));
    }
}

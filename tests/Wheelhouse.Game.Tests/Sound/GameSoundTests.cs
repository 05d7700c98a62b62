/*
 * Runs the game in a headless host and checks which clips sound in the menu and the drift scene,
 * and how stored preferences set the volumes. Each test builds a host, seeds preferences before
 * the scene loads where it needs them, then acts through taps, clicks and keys. Sounding and the
 * mixer's voices tell what is playing now, while a RecordingAudioBackend handed to the host lists
 * the clips that were started. The mixer, the listener and the player vehicle are reached through
 * statics, so they are read while the host under test is still alive.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Tests.Menu;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Sound;

/// <summary>When the game's sounds start and stop, and the stored volumes behind them.</summary>
public class GameSoundTests
{
    private const string Panel = "Canvas/SettingsPanel/";

    private static bool Sounding(string clip) => RecordingAudioBackend.IsSounding(clip);

    /// <summary>A tap on the middle of a widget, through the pointer as a player's would be.</summary>
    private static void TapMiddle(HeadlessHost host, string path) => host.Tap(host.Get(path).RectTransform!.ScreenRect.Center);

    /// <summary>
    /// Waits up to two seconds for the player vehicle to appear after the scene load, then steps
    /// two more frames before handing over, so callers can check sounds straight away.
    /// </summary>
    private static VehicleController LoadDrift(HeadlessHost host)
    {
        host.LoadScene(GameScenes.Drift);
        Assert.True(host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f));
        host.StepFrames(2);
        return VehicleScene.PlayerVehicle!;
    }

    [Fact]
    public void The_volume_sliders_store_their_values_take_effect_at_once_and_survive_a_restart()
    {
        // The random suffix gives each run its own folder, so the first host starts with no stored
        // volumes and the second finds what the first one left.
        string folder = Path.Combine(Path.GetTempPath(), "wheelhouse-volume-" + Guid.NewGuid().ToString("N"));
        using (var m = new MenuHost(directory: folder))
        {
            m.Click("Canvas/BottomMenu/Settings");
            m.Host.StepSeconds(1f);
            // A press in the middle of a track sets half.
            TapMiddle(m.Host, Panel + "MasterVolume");
            TapMiddle(m.Host, Panel + "MusicVolume");
            Assert.Equal(0.5f, m.Prefs.GetFloat(StoredKeys.MasterVolume, -1f), 2);
            Assert.Equal(0.5f, m.Prefs.GetFloat(StoredKeys.MusicVolume, -1f), 2);
            // The effects slider was not touched, so it must leave no key behind; its volume of 1
            // below is the default and not a stored value.
            Assert.False(m.Prefs.HasKey(StoredKeys.EffectsVolume));
            Assert.Equal(0.5f, AudioListener.Volume, 2);
            Assert.Equal(0.5f, AudioMixer.Current.MusicVolume, 2);
            Assert.Equal(1f, AudioMixer.Current.EffectsVolume);
            m.Host.StepFrames(1);
        }
        using (var again = new MenuHost(directory: folder))
        {
            Assert.Equal(0.5f, again.Get<Slider>(Panel + "MasterVolume").Value, 2);
            Assert.Equal(0.5f, again.Get<Slider>(Panel + "MusicVolume").Value, 2);
            Assert.Equal(1f, again.Get<Slider>(Panel + "EffectsVolume").Value);
            Assert.Equal(0.5f, AudioListener.Volume, 2);
            Assert.Equal(0.5f, AudioMixer.Current.MusicVolume, 2);
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The rows show that a stored 1 alone counts as on: 0 and 5 both give silence, even at full
    /// master volume. With the switch on, the master value passes through unchanged, as 0.4 does.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(1, 0.4f, 0.4f)]
    [InlineData(0, 1f, 0f)]
    [InlineData(5, 1f, 0f)]
    public void A_driving_scene_sounds_only_with_sfx_on_at_the_stored_master_volume(int sfx, float master, float heard)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.Prefs.SetInt(StoredKeys.Sfx, sfx);
        host.Prefs.SetFloat(StoredKeys.MasterVolume, master);
        host.Prefs.SetFloat(StoredKeys.EffectsVolume, 0.7f);
        LoadDrift(host);
        Assert.Equal(heard, AudioListener.Volume, 3);
        // The switch and the master volume act on the listener, so the effects volume stays at its
        // stored 0.7 even in the rows where nothing is heard.
        Assert.Equal(0.7f, AudioMixer.Current.EffectsVolume, 3);
        Assert.Equal(heard > 0f, Sounding("EngineLow"));
    }

    [Fact]
    public void Pausing_the_drift_run_holds_the_car_and_the_ambience_and_continuing_brings_them_back()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        LoadDrift(host);
        Assert.True(Sounding("EngineLow"));
        Assert.True(Sounding("CityAmbience"));

        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        Assert.False(Sounding("EngineLow"));
        Assert.False(Sounding("CityAmbience"));

        Assert.True(host.Click("Canvas/PausePanel/Continue"));
        host.StepFrames(2);
        Assert.True(Sounding("EngineLow"));
        Assert.True(Sounding("CityAmbience"));
    }

    [Fact]
    public void Under_the_pause_a_click_sounds_and_other_game_sounds_hold()
    {
        var device = new RecordingAudioBackend();
        using var host = new HeadlessHost(GameScenes.Register, audio: device);
        LoadDrift(host);
        host.PressKey(KeyCode.Escape);
        Assert.True(AudioListener.Pause);
        // Both calls add a voice to the mixer even under the pause. The difference lies in IsHeld:
        // the click runs on, and the coin waits.
        GameSounds.PlayClick();
        GameSounds.PlayCoin();
        var mixer = AudioMixer.Current;
        Assert.False(mixer.Voices.Single(v => v.Clip.Name == "Click").IsHeld(mixer, host.Context.App));
        Assert.True(mixer.Voices.Single(v => v.Clip.Name == "Coin").IsHeld(mixer, host.Context.App));

        // The Continue button, tapped through the pointer, clicks.
        host.StepSeconds(1f);
        // The direct PlayClick above may already be among the starts, so the tap is judged by the
        // increase and not by the total.
        int before = device.Starts.Count(x => x.Clip == "Click");
        host.Tap(host.Get("Canvas/PausePanel/Continue").RectTransform!.ScreenRect.Center);
        Assert.False(AudioListener.Pause);
        Assert.Equal(before + 1, device.Starts.Count(x => x.Clip == "Click"));
    }

    [Fact]
    public void Leaving_the_drift_run_silences_it_and_the_menu_plays_its_music_unless_switched_off()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        LoadDrift(host);
        Assert.True(Sounding("EngineLow"));
        Assert.False(Sounding("MenuMusic"));

        host.PressKey(KeyCode.Escape);
        Assert.True(host.Click("Canvas/PausePanel/Menu"));
        host.StepFrames(3);
        // Looks for the voices themselves and not for Sounding: the car and the city must be gone
        // from the mixer, since a held or muted voice would also count as not sounding.
        Assert.DoesNotContain(AudioMixer.Current.Voices, v => v.Clip.Name is "EngineLow" or "EngineHigh" or "TyreSqueal" or "CityAmbience");
        Assert.True(Sounding("MenuMusic"));

        // The music slider at nothing switches the loop off altogether, and back on when raised.
        host.Get("Canvas/SettingsPanel/MusicVolume").GetComponent<Slider>()!.Value = 0f;
        host.StepFrames(1);
        Assert.DoesNotContain(AudioMixer.Current.Voices, v => v.Clip.Name == "MenuMusic");
        // The fallback of -1 tells a stored zero from a missing key.
        Assert.Equal(0f, host.Prefs.GetFloat(StoredKeys.MusicVolume, -1f));
        host.Get("Canvas/SettingsPanel/MusicVolume").GetComponent<Slider>()!.Value = 0.3f;
        host.StepFrames(1);
        Assert.True(Sounding("MenuMusic"));
    }

    [Fact]
    public void The_sound_switch_silences_the_menu_music_at_once_and_brings_it_back()
    {
        // The switch is stored as off, so the first click on Sound turns the music on and the
        // second turns it off again. Unlike in a driving scene, the listener stays at full volume
        // here with the switch off.
        using var m = new MenuHost(p => p.SetInt(StoredKeys.Sfx, 0));
        m.Host.StepFrames(2);
        Assert.DoesNotContain(AudioMixer.Current.Voices, v => v.Clip.Name == "MenuMusic");
        // The rest of the menu still sounds, as before.
        Assert.Equal(1f, AudioListener.Volume);
        m.Click("Canvas/BottomMenu/Settings");
        m.Click(Panel + "Sound");
        m.Host.StepFrames(1);
        Assert.True(Sounding("MenuMusic"));
        m.Click(Panel + "Sound");
        m.Host.StepFrames(1);
        Assert.DoesNotContain(AudioMixer.Current.Voices, v => v.Clip.Name == "MenuMusic");
    }

    [Fact]
    public void The_end_of_the_run_cheers_and_pays_with_the_coin_sound()
    {
        var device = new RecordingAudioBackend();
        using var host = new HeadlessHost(GameScenes.Register, audio: device);
        LoadDrift(host);
        var manager = GameManagerDrift.instance!;
        // Gives the run points to pay for and leaves half a second on its clock, so the end comes
        // well inside the three-second wait and takes the cheering branch instead of the failing
        // one.
        manager.driftPoint = 40;
        manager.time = 0.5f;
        Assert.True(host.StepUntil(() => manager.isGameEnded, 3f));
        host.StepFrames(1);
        Assert.True(device.Started("Cheer"));
        Assert.True(device.Started("Coin"));
        Assert.False(device.Started("Fail"));
    }

    [Fact]
    public void A_menu_button_clicks()
    {
        var device = new RecordingAudioBackend();
        using var host = new HeadlessHost(GameScenes.Register, audio: device);
        host.LoadScene(GameScenes.Menu);
        host.StepFrames(2);
        // Nothing may click while the menu loads, otherwise the check after the button press would
        // prove nothing.
        Assert.False(device.Started("Click"));
        Assert.True(host.Click("Canvas/BottomMenu/Settings"));
        host.StepFrames(1);
        Assert.True(device.Started("Click"));
    }

    /// <summary>
    /// A stored number that matches no horn, such as 99, falls back to the same standard horn as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Horn Standard")]
    [InlineData(2, "Horn Air Horn")]
    [InlineData(99, "Horn Standard")]
    public void The_horn_key_honks_the_stored_horn_while_driving_and_not_while_paused(int stored, string clip)
    {
        var device = new RecordingAudioBackend();
        using var host = new HeadlessHost(GameScenes.Register, audio: device);
        host.Prefs.SetInt(nameof(PartType.Horn), stored);
        LoadDrift(host);
        host.PressKey(KeyCode.H);
        Assert.Equal(1, device.Starts.Count(s => s.Clip == clip));
        host.PressKey(KeyCode.Escape);
        host.PressKey(KeyCode.H);
        // Counts by prefix, so a honk under the pause would be noticed whichever horn clip it
        // used; the total must still be the one from before Escape.
        Assert.Equal(1, device.Starts.Count(s => s.Clip.StartsWith("Horn", StringComparison.Ordinal)));
    }
}

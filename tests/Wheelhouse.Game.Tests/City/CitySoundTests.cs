/*
 * Checks which clips the city starts, holds and stops by running the scene on a recording audio
 * device. Whether a loop is heard now is asked of the recorder's static IsSounding, while one-off
 * sounds are counted from the starts this test's own device has logged. Each test brings about an
 * event through the base class's helpers or by setting game state directly, then compares the
 * counts.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using ZORNEX;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The city's sounds: its ambience and the car, the countdown, the results and the coins.</summary>
public sealed class CitySoundTests : CitySceneHost
{
    private readonly RecordingAudioBackend device;

    /// <summary>
    /// The chain passes one recorder both to the base, which builds the host with it, and to the
    /// field, so the counts come from the device the game plays on.
    /// </summary>
    public CitySoundTests() : this(new RecordingAudioBackend()) { }

    private CitySoundTests(RecordingAudioBackend device) : base(audio: device) => this.device = device;

    /// <summary>
    /// Counts starts over the whole test, loading included, so an expected 1 also rules out an
    /// earlier start.
    /// </summary>
    private int Count(string clip) => device.Starts.Count(s => s.Clip == clip);

    [Fact]
    public void The_city_hums_under_the_cars_engine()
    {
        LoadCity();
        Assert.True(RecordingAudioBackend.IsSounding("CityAmbience"));
        Assert.True(RecordingAudioBackend.IsSounding("EngineLow"));
        Assert.Equal(1f, AudioListener.Volume);
        // The raised blocks behind the kerbs rumble under a wheel that climbs onto them.
        var block = host.Get("World/Solids/Block");
        Assert.True(block.GetComponent<Wheelhouse.Vehicle.GroundSurface>()!.Roughness > 0f);
    }

    [Fact]
    public void The_pause_button_holds_the_city_and_the_car_and_continue_brings_them_back()
    {
        LoadCity();
        Tap("Canvas/PauseButton");
        Assert.False(RecordingAudioBackend.IsSounding("EngineLow"));
        Assert.False(RecordingAudioBackend.IsSounding("CityAmbience"));
        Tap("Canvas/PausePanel/Continue");
        Assert.True(RecordingAudioBackend.IsSounding("EngineLow"));
        Assert.True(RecordingAudioBackend.IsSounding("CityAmbience"));
        // Both taps clicked.
        Assert.Equal(2, Count("Click"));
    }

    [Fact]
    public void The_countdown_ticks_three_times_then_goes_and_a_time_out_stings()
    {
        LoadCity();
        StartChallenge(2);
        Assert.Equal(3, Count("CountdownTick"));
        Assert.Equal(1, Count("CountdownGo"));
        Assert.Equal(0, Count("Fail"));
        // Nearly empties the timer image so the time-out comes within two seconds instead of after
        // the full limit.
        Hud.timeImg.FillAmount = 0.001f;
        Assert.True(host.StepUntil(() => Hud.failed.ActiveSelf, 2f));
        host.StepFrames(1);
        Assert.Equal(1, Count("Fail"));
        Assert.Equal(0, Count("Cheer"));
    }

    [Fact]
    public void A_completed_challenge_cheers_and_pays_with_the_coin_sound()
    {
        LoadCity();
        StartChallenge(2);
        // Meets the goal by setting the count, with no driving, so the panel must follow from the
        // count alone.
        Manager.CurrentCount = Manager.totalCount;
        Assert.True(host.StepUntil(() => Hud.completed.ActiveSelf, 2f));
        host.StepFrames(1);
        Assert.Equal(1, Count("Cheer"));
        Assert.Equal(1, Count("Coin"));
        Assert.Equal(0, Count("Fail"));
    }

    [Fact]
    public void A_money_pickup_rings_once()
    {
        LoadCity();
        var coin = Spawner.MoneyObjects[0].GetComponent<MoneyAdd>()!;
        coin.AddMoney();
        // The second call on the same coin must add no sound.
        coin.AddMoney();
        host.StepFrames(1);
        Assert.Equal(1, Count("Coin"));
    }

    [Fact]
    public void With_sound_off_the_city_is_silent()
    {
        // Stored before the load, so the city starts up with the setting already off.
        host.Prefs.SetInt(StoredKeys.Sfx, 0);
        LoadCity();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(RecordingAudioBackend.IsSounding("CityAmbience"));
    }
}

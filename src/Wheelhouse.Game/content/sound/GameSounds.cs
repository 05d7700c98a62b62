using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Sound;

/// <summary>
/// The game's UI and event sounds and the one way to play them: <see cref="Play"/> sounds a clip
/// on the active scene's own speaker (made on first use, gone with the scene). Button clicks
/// play on a second speaker that keeps sounding while the game is paused, so the pause
/// panel's buttons answer; everything else holds with the pause.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> click = new(() => AudioSynth.Clip("Click", GameSoundSynth.Click()));
    private static readonly Lazy<AudioClip> coin = new(() => AudioSynth.Clip("Coin", GameSoundSynth.Coin()));
    private static readonly Lazy<AudioClip> tick = new(() => AudioSynth.Clip("CountdownTick", GameSoundSynth.Tick()));
    private static readonly Lazy<AudioClip> go = new(() => AudioSynth.Clip("CountdownGo", GameSoundSynth.Go()));
    private static readonly Lazy<AudioClip> cheer = new(() => AudioSynth.Clip("Cheer", GameSoundSynth.Cheer()));
    private static readonly Lazy<AudioClip> fail = new(() => AudioSynth.Clip("Fail", GameSoundSynth.Fail()));
    private static readonly Lazy<AudioClip> city = new(() => AudioSynth.Clip("CityAmbience", GameSoundSynth.CityAmbience()));
    private static readonly Lazy<AudioClip> offroad = new(() => AudioSynth.Clip("OffroadAmbience", GameSoundSynth.OffroadAmbience()));
    private static readonly Lazy<AudioClip> airport = new(() => AudioSynth.Clip("AirportAmbience", GameSoundSynth.AirportAmbience()));
    private static readonly Lazy<AudioClip> music = new(() => AudioSynth.Clip("MenuMusic", GameSoundSynth.MenuMusic()));

    public static AudioClip Click => click.Value;
    public static AudioClip Coin => coin.Value;
    public static AudioClip CountdownTick => tick.Value;
    public static AudioClip CountdownGo => go.Value;
    public static AudioClip Cheer => cheer.Value;
    public static AudioClip Fail => fail.Value;
    public static AudioClip CityAmbience => city.Value;
    public static AudioClip OffroadAmbience => offroad.Value;
    public static AudioClip AirportAmbience => airport.Value;
    public static AudioClip MenuMusic => music.Value;

    /// <summary>
    /// Makes the UI and event clips now (a driving scene calls it while it loads), so the first
    /// coin or the result's cheer does not synthesise its clip in the middle of play.
    /// </summary>
    public static void Prepare()
    {
        _ = Click; _ = Coin; _ = CountdownTick; _ = CountdownGo; _ = Cheer; _ = Fail;
    }

    /// <summary>Makes every button of the running host click when pressed.</summary>
    public static void Install()
    {
        if (EngineContext.Current is { } context) context.EventSystem.ButtonPressed = static _ => PlayClick();
    }

    public static void PlayClick() => Speaker(ui: true)?.PlayOneShot(Click, 0.8f);
    public static void PlayCoin() => Play(Coin);
    public static void PlayTick() => Play(CountdownTick);
    public static void PlayGo() => Play(CountdownGo);
    public static void PlayCheer() => Play(Cheer);
    public static void PlayFail() => Play(Fail);

    /// <summary>Plays a clip once on the active scene's speaker.</summary>
    public static void Play(AudioClip clip, float volume = 1f) => Speaker(ui: false)?.PlayOneShot(clip, volume);

    /// <summary>Makes the speakers of a scene while it loads, so its first click or coin makes no object in play.</summary>
    public static void AddSpeakers(Scene scene)
    {
        Speaker(scene, ui: true);
        Speaker(scene, ui: false);
    }

    private static AudioSource? Speaker(bool ui) => EngineContext.Current is null ? null : Speaker(SceneManager.ActiveScene, ui);

    private static AudioSource Speaker(Scene scene, bool ui)
    {
        var speakers = scene.GetService(static _ => new Speakers());
        ref var source = ref ui ? ref speakers.Ui : ref speakers.Game;
        if (source.IsAlive()) return source!;
        var go = new GameObject(ui ? "UiSounds" : "GameSounds");
        source = go.AddComponent<AudioSource>();
        source.IgnoreListenerPause = ui;
        return source;
    }

    /// <summary>The two speakers of one scene.</summary>
    private sealed class Speakers
    {
        public AudioSource? Ui;
        public AudioSource? Game;
    }
}

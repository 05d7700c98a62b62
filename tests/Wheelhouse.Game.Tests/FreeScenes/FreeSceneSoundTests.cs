/*
 * Checks which sounds play in a free scene by writing the sound preferences, loading the scene and
 * asking RecordingAudioBackend what is sounding. A second test drives the car and reads the volume
 * of its rumble source.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.FreeScenes;

/// <summary>Each free scene's ambience under the car, at the stored volumes; the off-road dirt rumbles.</summary>
public sealed class FreeSceneSoundTests : FreeSceneHost
{
    [Theory]
    [InlineData(GameScenes.Offroad, "OffroadAmbience", 1, 1f)]
    [InlineData(GameScenes.Airport, "AirportAmbience", 1, 0.6f)]
    [InlineData(GameScenes.Offroad, "OffroadAmbience", 0, 1f)]
    public void A_free_scene_plays_its_own_ambience_under_the_engine_as_the_stored_settings_say(int scene, string ambience, int sfx, float master)
    {
        // Both preferences are written before Load, so they are already there when the scene
        // starts.
        host.Prefs.SetInt(StoredKeys.Sfx, sfx);
        host.Prefs.SetFloat(StoredKeys.MasterVolume, master);
        Load(scene);
        host.StepFrames(2);
        bool on = sfx == 1;
        // The sfx switch overrides the stored volume: 1 with 0.6 gives 0.6, while 0 with 1 gives 0
        // and neither ambience nor engine may sound.
        Assert.Equal(on ? master : 0f, AudioListener.Volume, 3);
        Assert.Equal(on, RecordingAudioBackend.IsSounding(ambience));
        Assert.Equal(on, RecordingAudioBackend.IsSounding("EngineLow"));
        Assert.False(RecordingAudioBackend.IsSounding("CityAmbience"));
    }

    [Fact]
    public void Rolling_over_the_off_road_dirt_rumbles()
    {
        var car = Load(GameScenes.Offroad);
        var sound = car.GetComponent<VehicleSound>()!;
        // Lets the car take its input from SetInput, here full throttle.
        car.ExternalController = true;
        car.SetInput(1f, 0f, 0f, 0f);
        Assert.True(host.StepUntil(() => car.Speed > 30f, 10f), $"only {car.Speed:F0} km/h");
        Assert.True(sound.RumbleSource!.Volume > 0.1f, $"rumble {sound.RumbleSource.Volume} on dirt");
    }
}

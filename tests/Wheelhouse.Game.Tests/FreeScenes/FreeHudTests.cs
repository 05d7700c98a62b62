/*
 * Works the free-scene HUD by key presses and clicks on canvas paths, then reads the outcome from
 * GameUIFree.instance, the time scale, the active scene and the car's lights. Each test begins
 * with Load, which returns once the player's car exists. Tests that need the HUD to hold the car's
 * lights also wait for IsInitialised, which can come later.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Airport;
using Wheelhouse.Game.Scenes.Offroad;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.FreeScenes;

public class FreeHudTests : FreeSceneHost
{
    public static TheoryData<int> Scenes => new() { GameScenes.Offroad, GameScenes.Airport };

    private static Vector3 StartOf(int scene) => scene == GameScenes.Offroad ? OffroadScene.StartPosition : AirportScene.StartPosition;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_car_stays_where_the_scene_put_it_when_the_hud_takes_its_lights(int scene)
    {
        var car = Load(scene);
        var hud = GameUIFree.instance!;
        Assert.True(host.StepUntil(() => hud.IsInitialised, 2f));
        Assert.Same(car.Headlight, hud.headlight);
        Assert.Same(car.LeftIndicatorLights, hud.leftSignal);
        var start = StartOf(scene);
        var p = car.Transform.Position;
        // Only X and Z are compared, since the car may settle in height on its wheels. The 1.5 m
        // leaves room for a small roll but not for a car that was moved.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)) < 1.5f, $"car at {p}, start {start}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_back_key_pauses_at_any_time_unless_it_already_has(int scene)
    {
        // Escape is pressed straight after loading, without waiting for IsInitialised, so pausing
        // has to work that early.
        Load(scene);
        var hud = GameUIFree.instance!;
        host.PressKey(KeyCode.Escape);
        Assert.True(hud.isBackPressed);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(hud.pause.ActiveSelf);
        Assert.False(hud.controlCanvas.ActiveSelf);

        // A second press leaves it paused rather than toggling back.
        host.PressKey(KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(hud.pause.ActiveSelf);

        Assert.True(host.Click("Canvas/PausePanel/Continue"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(hud.pause.ActiveSelf);
        Assert.True(hud.controlCanvas.ActiveSelf);
        // After a spell of normal play the key must pause again, so Continue has to clear whatever
        // made the second press do nothing.
        host.StepSeconds(2f);
        host.PressKey(KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Restart_reloads_the_same_scene_with_a_new_car_and_menu_goes_home(int scene)
    {
        var car = Load(scene);
        Assert.True(host.Click("Canvas/PauseButton"));
        Assert.True(host.Click("Canvas/PausePanel/Restart"));
        // PlayerVehicle may still be the old car just after the click, so waiting for any car
        // could succeed too soon. Only a different instance proves the reload.
        Assert.True(host.StepUntil(() => VehicleScene.PlayerVehicle is { } c && !ReferenceEquals(c, car), 3f));
        Assert.Equal(scene, SceneManager.ActiveBuildIndex);
        // Pausing had set the time scale to 0, and a restart that left it there would open a
        // frozen scene.
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotNull(Play.GameManagerFree.instance);

        Assert.True(host.Click("Canvas/PauseButton"));
        Assert.True(host.Click("Canvas/PausePanel/Menu"));
        host.StepFrames(2);
        Assert.Equal(GameScenes.Menu, SceneManager.ActiveBuildIndex);
    }

    [Fact]
    public void The_switches_blink_the_indicators_light_the_headlight_and_sound_the_horn()
    {
        var car = Load(GameScenes.Airport);
        var hud = GameUIFree.instance!;
        Assert.True(host.StepUntil(() => hud.IsInitialised, 2f));
        Assert.True(host.Click("Canvas/Controls/BlinkLeft"));
        bool seenOn = false, seenOff = false;
        // Looks at the lamp frame by frame. Within 40 frames it must be seen both lit and dark, so
        // a lamp that is stuck either way fails.
        for (int i = 0; i < 40; i++)
        {
            host.StepFrames(1);
            if (car.LeftIndicatorLights!.ActiveSelf) seenOn = true; else seenOff = true;
        }
        Assert.True(seenOn && seenOff, "the left indicator does not blink");
        Assert.False(car.RightIndicatorLights!.ActiveSelf);

        Assert.True(host.Click("Canvas/Controls/BlinkAll"));
        // The two modes exclude each other: switching on all the indicators releases the left one.
        Assert.False(hud.buttonPressedLeft);
        Assert.True(hud.buttonPressedAll);

        // Compares with the state before the click, so the test holds whether the scene starts
        // with the headlight on or off.
        bool lit = car.Headlight!.ActiveInHierarchy;
        Assert.True(host.Click("Canvas/Controls/Headlight"));
        Assert.NotEqual(lit, car.Headlight.ActiveInHierarchy);

        Assert.True(host.Click("Canvas/Controls/Horn"));
        Assert.True(hud.hornSource!.IsPlaying);
    }
}

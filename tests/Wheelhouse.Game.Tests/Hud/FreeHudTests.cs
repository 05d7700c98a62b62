/*
 * Checks the free HUD on a small scene of its own, registered next to the game's scenes under a
 * spare number. Each test calls Load, which opens the lot and waits for the HUD to be initialised,
 * then works it by clicks and keys and reads the HUD's fields, the time scale or the stored money.
 * Build is shared with the tests of the on-screen pads, so a change to the lot reaches them too.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Vehicle;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Tests.Hud;

/// <summary>
/// The HUD of the scenes without challenges, built the way those scenes build it, on a plain lot
/// with the dressed car and one coin: the shared driver controls, its own back key and car rule.
/// </summary>
public class FreeHudTests : IDisposable
{
    private const int Lot = 90;
    /// <summary>
    /// Start and coin share x = 3 and the car is built unrotated, facing +Z, so holding the
    /// throttle alone covers the 16 m to the coin.
    /// </summary>
    private static readonly Vector3 Start = new(3f, 0.1f, -4f);
    private static readonly Vector3 CoinAt = new(3f, 0f, 12f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new(r =>
    {
        GameScenes.Register(r);
        r.Register(Lot, "FreeLot", _ => Build());
    });

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The lot: ground, sun, the dressed car with its chase camera, one coin and the free HUD.</summary>
    internal static void Build()
    {
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(200f, 1f, 200f);
        // Half the 1 m thickness below zero, which puts the top of the ground at y = 0.
        ground.Center = new Vector3(0f, -0.5f, 0f);
        new GameObject("Sun").AddComponent<Light>().Type = LightType.Directional;
        var (_, car) = PlayerCar.Build(Start, Quaternion.Identity);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.GameObject.AddComponent<ChaseCamera>().Target = car;
        // Only the coin's template is taken from the city's prefabs; no city is laid out here.
        var data = CityPrefabs.Build(CityLayout.Default);
        EngineObject.Instantiate(data.moneyObject!, CoinAt, Quaternion.Identity);
        DriverHudLayout.BuildFree();
    }

    private GameUIFree Load()
    {
        host.LoadScene(Lot);
        // Waits for the initialised flag and not just the instance, since the tests read the HUD's
        // members straight away.
        Assert.True(host.StepUntil(() => GameUIFree.instance is { IsInitialised: true }, 2f));
        return GameUIFree.instance!;
    }

    [Fact]
    public void The_car_stays_where_the_scene_put_it_and_the_switches_blink_its_lights()
    {
        var hud = Load();
        // Half a metre leaves room for the car to settle from its 0.1 m start height.
        Assert.True(Vector3.Distance(Start, VehicleScene.PlayerVehicle!.Transform.Position) < 0.5f);
        Assert.Null(GameUI.instance);
        host.Click("Canvas/Controls/BlinkLeft");
        Assert.True(hud.buttonPressedLeft && hud.leftSignal!.ActiveSelf && hud.signalLeftImg!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_pauses_whenever_it_is_not_already_paused_by_it()
    {
        var hud = Load();
        host.PressKey(KeyCode.Escape);
        Assert.True(hud.pause.ActiveSelf && hud.isBackPressed);
        host.Click("Canvas/PausePanel/Continue");
        Assert.False(hud.pause.ActiveSelf);
        // Continue closed the panel without the back key, so this second press shows that leaving
        // by the button does not block the next pause.
        host.PressKey(KeyCode.Escape);
        Assert.True(hud.pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_coin_driven_through_pays_and_animates_this_huds_money_label()
    {
        // Zeroed before the scene loads, so a balance above zero later can only come from this
        // run.
        host.Prefs.SetInt(StoredKeys.Money, 0);
        var hud = Load();
        host.InputDriver.Hold(KeyCode.W);
        Assert.True(host.StepUntil(() => host.Prefs.GetInt(StoredKeys.Money) > 0, 6f));
        host.InputDriver.Release(KeyCode.W);
        // Equality, not just more than zero: one coin pays its amount once.
        Assert.Equal(MoneyAdd.Amount, host.Prefs.GetInt(StoredKeys.Money));
        Assert.True(hud.moneyAnim!.GameObject.ActiveSelf);
    }
}

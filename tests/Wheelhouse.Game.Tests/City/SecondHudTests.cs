using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.City;

/// <summary>Bad scene data: the city built with a second, bare HUD controller.</summary>
public sealed class SecondHudTests
{
    private const int CityTwice = 90;
    private const int Seed = 4321;

    private static IEnumerable<float> WithSecondHud(Scene scene)
    {
        foreach (float done in CityScene.Steps(scene)) yield return done;
        new GameObject("Second HUD").AddComponent<GameUI>();
    }

    /// <summary>Where the car stands once the city has started, with or without the second HUD.</summary>
    private static (Vector3 Car, int Huds, bool OwnTimer, LogEntry[] Errors) Start(bool twice)
    {
        using var host = new HeadlessHost(r =>
        {
            GameScenes.Register(r);
            r.RegisterSteps(CityTwice, "City with two HUDs", WithSecondHud);
        }, seed: Seed);
        Log.ClearRecent();
        host.LoadScene(twice ? CityTwice : GameScenes.City);
        Assert.True(host.StepUntil(() => GameUI.instance is { IsInitialised: true }, 3f), "the HUD never found the car");
        host.StepFrames(3);
        return (VehicleScene.PlayerVehicle!.Transform.Position,
            host.ActiveScene.FindObjectsOfType<GameUI>(includeInactive: true).Count,
            ReferenceEquals(ZORNEX.GameManager.instance!.timeImg, GameUI.instance!.timeImg),
            Log.Recent.Where(e => e.Level >= LogLevel.Error).ToArray());
    }

    [Fact]
    public void The_second_hud_removes_itself_without_moving_the_car_or_failing()
    {
        var alone = Start(twice: false);
        var twice = Start(twice: true);

        Assert.Equal(1, twice.Huds);
        Assert.True(twice.OwnTimer, "the challenge timer is not the HUD's");
        // The same draws of the same seed: the car stands at the start the one HUD chose.
        Assert.True(Vector3.Distance(alone.Car, twice.Car) < 0.5f, $"the car stands at {twice.Car}, not at {alone.Car}");
        Assert.Empty(twice.Errors);
    }
}

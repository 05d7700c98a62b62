/*
 * Checks which car VehicleScene.PlayerVehicle returns and from which frame on. A car built with
 * IsPlayer set does not appear there at once, so the tests step some frames after loading a scene
 * before they expect it. They also cover its absence after the car is destroyed and while a
 * reloaded scene waits for its new car. HeadlessHost runs scenes registered by a callback, while
 * the reload test uses FlatGround with its on-screen controls.
 */
using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Vehicle.Tests;

public class SceneRegistryTests
{
    [Fact]
    public void PlayerVehicleIsAbsentForTheFirstFramesThenPresent()
    {
        using var host = new HeadlessHost(registry => registry.Register(0, "s", _ =>
            VehicleBuilder.Create("Car", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, new VehicleRig { IsPlayer = true })));
        host.LoadSceneNow(0);
        Assert.Null(VehicleScene.PlayerVehicle);
        host.StepFrames(1);
        Assert.Null(VehicleScene.PlayerVehicle);
        // Starts at 1 because one frame has already been stepped. The limit of 30 ends the wait if
        // the car never appears, and NotNull then fails.
        int frames = 1;
        while (VehicleScene.PlayerVehicle is null && frames < 30) { host.StepFrames(1); frames++; }
        Assert.NotNull(VehicleScene.PlayerVehicle);
        Assert.InRange(frames, 2, 10);
        Assert.Equal("Car", VehicleScene.PlayerVehicle!.Name);
    }

    [Fact]
    public void OnlyTheCarBuiltAsThePlayersIsThePlayerVehicle()
    {
        // Filled in by the scene callback, which runs during LoadScene; they are null until then.
        VehicleController? player = null, other = null, plain = null;
        using var host = new HeadlessHost(registry => registry.Register(0, "s", _ =>
        {
            Application.TargetFrameRate = 30;
            var ground = new GameObject("Ground");
            ground.Transform.Position = new System.Numerics.Vector3(0f, -0.5f, 0f);
            // A box 1 high centred at y = -0.5 has its top at y = 0, and the cars start 0.05 above
            // it.
            ground.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(400f, 1f, 400f);
            player = VehicleBuilder.Create("Player", new System.Numerics.Vector3(0f, 0.05f, 0f), System.Numerics.Quaternion.Identity, new VehicleRig { IsPlayer = true });
            // Built after the player's car, as traffic would be: it must not take over.
            other = VehicleBuilder.Create("Traffic", new System.Numerics.Vector3(10f, 0.05f, 0f), System.Numerics.Quaternion.Identity, new VehicleRig());
            plain = VehicleBuilder.Create("Parked", new System.Numerics.Vector3(-10f, 0.05f, 0f), System.Numerics.Quaternion.Identity);
        }));
        host.LoadScene(0);
        // Ten frames is the longest wait the first test accepts for the player's car to appear.
        host.StepFrames(10);
        Assert.Same(player, VehicleScene.PlayerVehicle);
        Assert.True(player!.IsPlayer);
        Assert.False(other!.IsPlayer);
        Assert.False(plain!.IsPlayer);
        Assert.Equal("Player", player.Tag);
        Assert.Equal("Untagged", other.Tag);
        // Only the player's car hears the keys.
        host.InputDriver.Hold(KeyCode.W);
        host.StepFrames(30);
        Assert.True(player.Speed > 5f);
        Assert.Equal(0f, other.ThrottleInput);
        Assert.True(other.Speed < 0.5f && plain.Speed < 0.5f);
    }

    [Fact]
    public void DestroyedPlayerVehicleIsAbsentAgain()
    {
        using var host = new HeadlessHost(registry => registry.Register(0, "s", _ =>
            VehicleBuilder.Create("Car", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, new VehicleRig { IsPlayer = true })));
        host.LoadScene(0);
        host.StepFrames(10);
        var car = VehicleScene.PlayerVehicle;
        Assert.NotNull(car);
        EngineObject.Destroy(car!.GameObject);
        host.StepFrames(1);
        Assert.Null(VehicleScene.PlayerVehicle);
    }

    [Fact]
    public void ReloadedSceneWaitsForItsNewCarAndItsControlsDriveIt()
    {
        using var g = new FlatGround(external: false, withUi: true);
        g.Step(10);
        var old = g.Car;
        Assert.Same(old, VehicleScene.PlayerVehicle);
        // Loading again builds a new car and g.Car then returns that one, so the first car had to
        // be kept in old for the comparison.
        g.Host.LoadScene(0);
        Assert.NotSame(old, g.Car);
        Assert.Null(VehicleScene.PlayerVehicle);
        // One frame more than the publishing delay, so the new car must be visible by now.
        g.Step(VehicleSceneManager.PublishDelayFrames + 1);
        Assert.Same(g.Car, VehicleScene.PlayerVehicle);
        g.Controls.ThrottleButton!.SetHeld(true);
        g.Step(FlatGround.Fps);
        Assert.Equal(1f, g.Car.ThrottleInput);
        Assert.True(g.Car.Speed > 5f);
        // An input source left behind by the first scene would make this two.
        Assert.Single(VehicleScene.Manager!.InputSources);
    }
}

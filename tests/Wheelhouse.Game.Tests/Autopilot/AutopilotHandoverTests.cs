/*
 * Runs the built city without a window and passes control of the player's car back and forth by
 * simulated keys. The scene callback builds the car, the CarAutopilot and a one-stop plan; the
 * test then steps through idle, engaged, taken back and engaged again, each phase relying on the
 * state the previous one left.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Vehicle;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Tests.Autopilot;

/// <summary>Handing the player's car to the autopilot and back, through the keys.</summary>
public class AutopilotHandoverTests
{
    private sealed class Along : IAutopilotPlan
    {
        public Vector3 Place;
        public void Update(ScriptedDriver driver)
        {
            // Setting a goal only when there is none keeps the current route from being replaced
            // on every update.
            if (driver.Goal is null) driver.SetGoal(new RouteGoal(new[] { new Waypoint(Place, 4f, Stop: true) }));
        }
    }

    [Theory]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.S)]
    [InlineData(KeyCode.A)]
    [InlineData(KeyCode.Space)]
    public void The_toggle_key_hands_the_car_over_and_a_driving_key_takes_it_back(KeyCode takeBack)
    {
        var level = CityLayout.Default.CheckpointLevels[0];
        VehicleController? car = null;
        CarAutopilot? pilot = null;
        // The callback fills car and pilot when the scene loads, so both are null until LoadScene
        // has run.
        using var host = new HeadlessHost(r => r.Register(0, "drive", _ =>
        {
            CityWorld.Build();
            car = PlayerCar.Build(level.Start.Position, level.Start.Rotation).Car;
            pilot = new GameObject("Autopilot").AddComponent<CarAutopilot>();
            pilot.Roads = CityLayout.Default.Roads;
            pilot.Plan = new Along { Place = level.Objects[0].Position };
        }));
        host.LoadScene(0);
        // Half a second without input shows that the autopilot starts disengaged and leaves the
        // car standing.
        host.StepSeconds(0.5f);
        Assert.False(pilot!.Engaged);
        Assert.True(car!.Rigidbody!.Velocity.Length() < 0.5f, "the car drove off on its own");

        host.PressKey(CarAutopilot.ToggleKey);
        host.StepSeconds(3f);
        Assert.True(pilot.Engaged);
        float speed = car.Rigidbody.Velocity.Length();
        Assert.True(speed > 3f, $"the autopilot did not drive ({speed:0.0} m/s)");

        host.InputDriver.Hold(takeBack);
        host.StepFrames(3);
        host.InputDriver.Release(takeBack);
        // The key is already released here, so the takeover has to outlast the key press.
        Assert.False(pilot.Engaged);
        // Coasting under the player's hands now: the autopilot's throttle is gone.
        host.StepFrames(2);
        Assert.Equal(0f, car.ThrottleInput);

        // A takeover must not be final: the same toggle key engages the autopilot again.
        host.PressKey(CarAutopilot.ToggleKey);
        host.StepFrames(2);
        Assert.True(pilot.Engaged);
    }
}

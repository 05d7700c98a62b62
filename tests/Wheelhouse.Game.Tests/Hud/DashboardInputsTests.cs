/*
 * Checks the dashboard readout against the car in the drift scene: stored assists, the park light,
 * the needles and the freeze under outside control. Tests store preferences first where they
 * matter, call LoadDrift from the base class to get the car, change the car or its input, and step
 * frames before reading. Readout searches the active scene on each use, so it works only after
 * loading.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Tests.Drift;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Hud;

public class DashboardInputsTests : DriftSceneHost
{
    private DashboardInputs Readout => host.ActiveScene.FindObjectOfType<DashboardInputs>()!;

    [Theory]
    [InlineData(null, null, null, null, false, false, false, false)]
    [InlineData(1, 1, 1, 1, true, true, true, true)]
    [InlineData(2, 1, 0, -1, false, true, false, false)]
    public void The_stored_assists_reach_the_car_once_it_exists_and_only_1_is_on(int? abs, int? tcs, int? esp, int? sh,
        bool absOn, bool tcsOn, bool espOn, bool shOn)
    {
        // A null case leaves the key unstored, which covers a player with no saved choice; the
        // assists must then be off.
        void Store(string key, int? v) { if (v is int i) host.Prefs.SetInt(key, i); }
        Store("_ABS", abs); Store("_TCS", tcs); Store("_ESP", esp); Store("_SH", sh);
        var car = LoadDrift();
        host.StepFrames(1);
        Assert.Equal((absOn, tcsOn, espOn, shOn), (car.AbsEnabled, car.TcsEnabled, car.EspEnabled, car.SteeringHelperEnabled));
    }

    /// <summary>
    /// The limit is strict: 0.1 itself does not light Park, 0.11 does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void Park_shows_only_above_a_tenth_of_handbrake(float handbrake, bool park)
    {
        LoadDrift();
        // Feeds the handbrake through the input manager, the way a real device would, so the value
        // passes through the car before the readout sees it.
        VehicleScene.Manager!.AddInputSource(new Pedals(handbrake));
        host.StepFrames(2);
        Assert.Equal(park, Readout.Park);
    }

    [Theory]
    [InlineData(SpeedUnit.Kmh, -100f)]
    [InlineData(SpeedUnit.Mph, -62f)]
    public void The_speed_needle_turns_a_degree_per_unit_shown(SpeedUnit unit, float angle)
    {
        var car = LoadDrift();
        VehicleSettings.Instance.SpeedUnit = unit;
        // Taken before the needle moves, because only Z may turn and the tilt in X and Y has to
        // survive.
        var rest = Readout.KMHNeedle!.Transform.LocalEulerAngles;
        // 100 km/h is divided by 3.6 to give about 27.8 metres per second along the car's nose.
        car.GetComponent<Rigidbody>()!.Velocity = car.Transform.Forward * (100f / 3.6f);
        host.StepFrames(1);
        // The car may gain or lose a little speed during the step, so the reading is scaled back
        // to exactly 100 km/h. At 98 km/h, a rotation of 98 times 100/98 gives 100 again; in mph
        // the same speed has to give 62.
        float shown = Readout.KMHNeedleRotation * (100f / car.Speed);
        Assert.Equal(-angle, shown, 1);
        var e = Readout.KMHNeedle.Transform.LocalEulerAngles;
        // DeltaAngle folds both angles into one turn, so that -100 and 260 degrees count as equal.
        Assert.Equal(Mathf.DeltaAngle(0f, -Readout.KMHNeedleRotation), Mathf.DeltaAngle(0f, e.Z), 2);
        Assert.Equal(rest.X, e.X, 2);
        Assert.Equal(rest.Y, e.Y, 2);
    }

    [Fact]
    public void The_readout_follows_the_car_and_freezes_while_something_else_drives_it()
    {
        var car = LoadDrift();
        host.InputDriver.Hold(KeyCode.W);
        host.StepSeconds(2f);
        Assert.True(Readout.KMH > 5f);
        // One degree per 50 rpm: 3000 rpm turns the needle 60 degrees.
        Assert.Equal(car.EngineRpm / 50f, Readout.RPMNeedleRotation, 3);
        Assert.Equal(car.CurrentGear, (int)Readout.Gear);

        // From here the car is driven by another controller. It is given input for a full second,
        // yet speed, needle value and needle angles must stay exactly as they were.
        car.ExternalController = true;
        car.SetInput(1f, 0f, 0f, 0f);
        float kmh = Readout.KMH, needle = Readout.KMHNeedleRotation;
        var angles = Readout.RPMNeedle!.Transform.LocalEulerAngles;
        host.StepSeconds(1f);
        Assert.Equal(kmh, Readout.KMH);
        Assert.Equal(needle, Readout.KMHNeedleRotation);
        Assert.Equal(angles, Readout.RPMNeedle.Transform.LocalEulerAngles);
    }

    private sealed class Pedals(float handbrake) : IDrivingInputSource
    {
        public void Read(ref DrivingInput input) => input.Combine(new DrivingInput { Handbrake = handbrake });
    }
}

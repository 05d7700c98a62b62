/*
 * Checks the standard car's wheels, gearbox, lights and shared settings. Most tests put the car on
 * a FlatGround, set its controls with Drive, advance it with Step and read its state afterwards;
 * controls and switches show their effect only after stepping. Two tests step a bare Gearbox
 * instead, feeding it engine speed, throttle and road speed by hand. Manual gearbox tests turn
 * AutomaticGear off while the ground is being built.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle.Tests;

/// <summary>Gearbox, wheels, lights and settings of the standard car.</summary>
public class CarPartsTests
{
    [Fact]
    public void CamberLeansTheWheelTopsInwardsOnBothSides()
    {
        using var g = new FlatGround();
        foreach (var w in g.Car.GetComponentsInChildren<VehicleWheel>()) w.Camber = 6f;
        g.Step(2);
        var left = g.Car.FrontLeftWheelAnchor!.Up;
        var right = g.Car.FrontRightWheelAnchor!.Up;
        // Six degrees tilts the up vector sideways by sin 6°, about 0.10. It points to positive X
        // on the left and negative X on the right, so both tops lean towards the middle of the
        // car.
        Assert.Equal(MathF.Sin(6f * Mathf.Deg2Rad), left.X, 2);
        Assert.Equal(-MathF.Sin(6f * Mathf.Deg2Rad), right.X, 2);
        Assert.Equal(MathF.Sin(6f * Mathf.Deg2Rad), g.Car.RearLeftWheelAnchor!.Up.X, 2);
    }

    [Fact]
    public void WheelAnchorsFollowTheSuspension()
    {
        using var g = new FlatGround();
        g.Step(10);
        var anchor = g.Car.RearRightWheelAnchor!;
        var wc = g.Car.RearRightWheel!.WheelCollider!;
        // The wheel rests on the ground: its centre one radius above it.
        Assert.Equal(wc.Radius, anchor.Position.Y, 1);
        // With the suspension travel changed, the anchor must still settle one radius above the
        // ground, which shows that it follows the wheel and not a fixed place on the body.
        wc.SuspensionDistance = 0.05f;
        g.Step(15);
        Assert.Equal(wc.Radius, anchor.Position.Y, 1);
        Assert.Equal(4, g.Car.GetComponentsInChildren<VehicleWheel>().Count);
    }

    [Fact]
    public void ManualGearboxShiftsThroughNeutralIntoReverse()
    {
        using var g = new FlatGround(c => c.AutomaticGear = false);
        g.Step(5);
        Assert.Equal(1, g.Car.CurrentGear);
        g.Car.ShiftUp();
        // A shift takes time: the change is under way as soon as it is asked for, and the new gear
        // is read after a second of steps.
        Assert.True(g.Car.ChangingGear);
        g.Step(FlatGround.Fps);
        Assert.False(g.Car.ChangingGear);
        Assert.Equal(2, g.Car.CurrentGear);
        // Second goes down to first, then to neutral. Neutral still reports a forward direction;
        // it takes one more shift down to turn it to -1.
        g.Car.ShiftDown(); g.Step(FlatGround.Fps);
        g.Car.ShiftDown(); g.Step(FlatGround.Fps);
        Assert.True(g.Car.NeutralGear);
        Assert.Equal(1, g.Car.Direction);
        g.Car.ShiftDown(); g.Step(FlatGround.Fps);
        Assert.Equal(-1, g.Car.CurrentGear);
        Assert.Equal(-1, g.Car.Direction);
        g.Drive(1f, 0f, 0f, 0f);
        g.Step(2 * FlatGround.Fps);
        Assert.True(g.Car.ForwardSpeed < -5f, $"forward speed {g.Car.ForwardSpeed}");
    }

    [Fact]
    public void NeutralRevsTheEngineButDoesNotDrive()
    {
        using var g = new FlatGround(c => c.AutomaticGear = false);
        g.Car.ShiftToNeutral();
        g.Step(FlatGround.Fps);
        g.Drive(1f, 0f, 0f, 0f);
        g.Step(FlatGround.Fps);
        Assert.True(g.Car.EngineRpm > 5000f);
        Assert.True(g.Car.Speed < 1f);
    }

    [Fact]
    public void AutomaticReversesWhenTheBrakeIsHeldAtAStandstill()
    {
        using var g = new FlatGround();
        g.Step(10);
        // For the automatic, a brake held at a standstill is a request for reverse, so this pedal
        // first selects the gear and then drives the car backwards.
        g.Drive(0f, 1f, 0f, 0f);
        g.Step(2 * FlatGround.Fps);
        Assert.Equal(-1, g.Car.Direction);
        Assert.True(g.Car.ForwardSpeed < -5f, $"forward speed {g.Car.ForwardSpeed}");
        // Throttle now brakes the reversing car, then drives it forwards again.
        g.Drive(1f, 0f, 0f, 0f);
        g.Step(3 * FlatGround.Fps);
        Assert.Equal(1, g.Car.Direction);
        Assert.True(g.Car.ForwardSpeed > 3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AutomaticSettlesInOneGearAtASteadySpeed(bool wideRatios)
    {
        // Sweeps road speed in steps of 3 per cent at four throttle settings, so a speed at which
        // the box hunts between two gears is unlikely to slip through.
        foreach (float throttle in new[] { 0.06f, 0.3f, 0.7f, 1f })
            for (float rpmInFirst = 600f; rpmInFirst < 40000f; rpmInFirst *= 1.03f)
            {
                var box = new Gearbox();
                if (wideRatios) box.Ratios = new[] { 3.6f, 1.4f, 0.9f };
                // Engine speed per unit of ratio stands for a fixed road speed, so the rpm fed in
                // follows the gear. With the wide ratios, 6000 rpm in first becomes 6000 × 1.4 /
                // 3.6, about 2333, in second.
                float perRatio = rpmInFirst / box.RatioOf(1);
                int changes = 0, last = box.TargetGear;
                for (int step = 0; step < 1500; step++)
                {
                    box.Step(0.02f, perRatio * box.RatioOf(box.Gear), throttle, 50f);
                    // Changes in the first 500 steps, about ten seconds, are the box finding its
                    // gear and are not counted. Any change in the twenty seconds after that is a
                    // failure.
                    if (box.TargetGear != last) { last = box.TargetGear; if (step > 500) changes++; }
                }
                Assert.True(changes == 0, $"throttle {throttle}, {rpmInFirst:0} rpm in first: {changes} changes after settling");
            }
    }

    [Fact]
    public void FewerRatiosDuringAChangeLandInTheTopGearLeft()
    {
        var box = new Gearbox { Automatic = false };
        box.SetGearImmediately(3);
        box.ShiftUp();
        // The shift up from third is still under way when the fourth ratio disappears, so the box
        // must finish in third, now the highest gear, and use its new ratio.
        box.Ratios = new[] { 3.3f, 2.0f, 1.42f };
        for (int i = 0; i < 50; i++) box.Step(0.02f, 3000f, 1f, 80f);
        Assert.Equal(3, box.Gear);
        Assert.Equal(1.42f * box.FinalDrive, box.DriveRatio, 3);
    }

    [Fact]
    public void AutomaticInNeutralOnlyReversesOnceStopped()
    {
        using var g = new FlatGround();
        g.RunUpTo(50f);
        g.Drive(0f, 1f, 0f, 0f);
        g.Step(1);
        // Neutral is chosen while the car is still rolling fast with the brake held, the case
        // where reverse must wait until the car has almost stopped.
        g.Car.ShiftToNeutral();
        float t = g.StepUntil(() => g.Car.Gearbox.TargetGear < 0, 8f);
        Assert.True(float.IsFinite(t));
        Assert.True(MathF.Abs(g.Car.ForwardSpeed) < 1.5f, $"reverse engaged at {g.Car.ForwardSpeed} km/h after {t} s");
    }

    [Fact]
    public void BrakeHeldWhileRollingBackInDriveStopsTheCar()
    {
        using var g = new FlatGround();
        g.Step(10);
        // Rolls the car backwards at 8 m/s, which is 28.8 km/h, while the box is still in a
        // forward gear.
        g.Car.Rigidbody!.Velocity = -g.Car.Transform.Forward * 8f;
        g.Drive(0f, 1f, 0f, 0f);
        g.Step(1);
        while (g.Car.ForwardSpeed < -2f && g.Car.Gearbox.TargetGear > 0) g.Step(1);
        // The loop ends either when the car has slowed to 2 km/h or when reverse is selected; this
        // check tells the two apart.
        Assert.True(g.Car.Gearbox.TargetGear > 0, $"reverse engaged rolling back at {g.Car.ForwardSpeed} km/h");
        Assert.True(float.IsFinite(g.StepUntil(() => g.Car.Speed < 1f, 3f)));
    }

    [Fact]
    public void AutomaticShiftsUpWithSpeedAndEngineSpeedStaysInRange()
    {
        using var g = new FlatGround();
        g.RunUpTo(130f);
        Assert.InRange(g.Car.CurrentGear, 3, 4);
        Assert.InRange(g.Car.EngineRpm, g.Car.IdleRpm, g.Car.MaxEngineRpm + 200f);
    }

    [Fact]
    public void LightObjectsStartOffAndTheBeamsFollowTheHeadlight()
    {
        using var g = new FlatGround();
        Assert.False(g.Car.RightIndicatorLights!.ActiveSelf);
        Assert.False(g.Car.LeftIndicatorLights!.ActiveSelf);
        Assert.False(g.Car.Headlight!.ActiveSelf);
        Assert.NotNull(g.Car.HeadlightSpotLeft);
        Assert.Equal(LightType.Spot, g.Car.HeadlightSpotRight!.Type);
        Assert.False(g.Car.LowBeam || g.Car.HighBeam);
        g.Car.Headlight.SetActive(true); // the game's headlight switch
        g.Step(1);
        Assert.True(g.Car.LowBeam);
        float lowRange = g.Car.HeadlightSpotLeft!.Range;
        g.Car.HighBeam = true;
        g.Step(1);
        Assert.True(g.Car.HeadlightSpotLeft.Range > lowRange);
        // Switching off the headlight object must clear both beams, including the high beam that
        // was set on its own.
        g.Car.Headlight.SetActive(false);
        g.Step(1);
        Assert.False(g.Car.LowBeam);
        Assert.False(g.Car.HighBeam);
    }

    [Fact]
    public void SettingsArePerHostWithASynthesisedIndicatorClip()
    {
        using (var g = new FlatGround())
        {
            var s = VehicleSettings.Instance;
            Assert.Equal(SpeedUnit.Kmh, s.SpeedUnit);
            s.SpeedUnit = SpeedUnit.Mph;
            // The conversion uses a factor of 0.62, so 100 km/h shows as 62 mph to three decimals.
            Assert.Equal(62f, s.ToDisplaySpeed(100f), 3);
            var clip = s.IndicatorClip;
            Assert.Same(clip, VehicleSettings.Instance.IndicatorClip);
            Assert.Equal(0.8f, clip.Length, 2);
            Assert.Contains(clip.Samples, x => MathF.Abs(x) > 0.2f);
            Assert.All(clip.Samples, x => Assert.InRange(x, -1f, 1f));
        }
        // The first host is disposed before this one is built, and the change to mph must not
        // carry over into the new host's settings.
        using var next = new FlatGround();
        Assert.Equal(SpeedUnit.Kmh, VehicleSettings.Instance.SpeedUnit);
    }
}

using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Drift;

/// <summary>
/// Development view: the drift run with the car driven by a script like a player working the
/// lot (a run-up across the middle, a handbrake flick, a slide held on the throttle with some
/// countersteer, then the next run-up), so a window shot shows the tyre smoke and skid marks.
/// </summary>
internal static class DriftSlideView
{
    public static void Build(Scene scene)
    {
        DriftScene.Build(scene);
        new GameObject("SlideScript").AddComponent<SlideScript>();
    }

    private sealed class SlideScript : Behaviour
    {
        private readonly DriftSlideDriver driver = new();

        protected override void Update()
        {
            var car = VehicleScene.PlayerVehicle;
            if (car is not null) driver.Drive(car);
        }
    }
}

/// <summary>
/// Drives a car like a player working the drift lot: a run-up across the middle, a handbrake
/// flick, a slide held on the throttle with some countersteer, then the next run-up; slides
/// alternately left and right. Call <see cref="Drive"/> once a frame.
/// </summary>
internal sealed class DriftSlideDriver
{
    private enum Phase { RunUp, Flick, Hold, Recover }

    private static readonly Vector3 Middle = new(0f, 0f, 15f);
    private Phase phase;
    private float phaseTime;
    private float side = 1f;
    private Vector3 target = Middle;

    /// <summary>Handbrake flicks made so far.</summary>
    public int Slides { get; private set; }

    public void Drive(VehicleController car)
    {
        car.ExternalController = true;
        phaseTime += Time.DeltaTime;
        var p = car.Transform.Position;
        var f = car.Transform.Forward;
        switch (phase)
        {
            case Phase.RunUp:
                var to = target - p;
                float error = Mathf.DeltaAngle(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
                if (car.DriftAngle > 12f) car.SetInput(0.15f, 0f, 0f, 0f); // lift and let it straighten
                else car.SetInput(MathF.Abs(error) < 20f ? 1f : 0.45f, 0f, Math.Clamp(error / 25f, -1f, 1f), 0f);
                if (car.Speed > 66f && MathF.Abs(error) < 15f && new Vector2(to.X, to.Z).Length() < 45f) Next(Phase.Flick);
                break;
            case Phase.Flick:
                car.SetInput(0f, 0f, side, 1f);
                if (phaseTime > 0.35f) { Next(Phase.Hold); Slides++; }
                break;
            case Phase.Hold:
                // Full throttle keeps the tail out; steer into the turn while the angle is small,
                // against the slide once it grows.
                car.SetInput(1f, 0f, side * Math.Clamp(0.7f - car.DriftAngle / 30f, -0.8f, 0.7f), 0f);
                if (phaseTime > 3f || car.Speed < 37f || (phaseTime > 0.5f && car.DriftAngle < 6f)) Next(Phase.Recover);
                break;
            default:
                car.SetInput(0.3f, 0f, 0f, 0f);
                if (phaseTime > 0.6f)
                {
                    side = -side;
                    // Run up across the middle of the lot, to its far side from here.
                    var away = Middle - p;
                    away.Y = 0f;
                    target = Middle + (away.LengthSquared() > 1f ? Vector3.Normalize(away) : Vector3.UnitZ) * 35f;
                    Next(Phase.RunUp);
                }
                break;
        }
    }

    private void Next(Phase next)
    {
        phase = next;
        phaseTime = 0f;
    }
}

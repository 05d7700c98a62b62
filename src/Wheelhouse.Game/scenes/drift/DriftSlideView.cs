using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Drift;

/// <summary>
/// Development view: the drift run with the car driven by a script (a run-up, a handbrake flick
/// and a held power slide, over and over), so a window shot shows the tyre smoke and skid marks.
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
        private float time;

        protected override void Update()
        {
            var car = VehicleScene.PlayerVehicle;
            if (car is null) return;
            car.ExternalController = true;
            time += Time.DeltaTime;
            float t = time % 7f;
            if (t < 2.6f) car.SetInput(1f, 0f, 0f, 0f);
            else if (t < 3.0f) car.SetInput(0f, 0f, 1f, 1f);
            else if (t < 6.0f) car.SetInput(1f, 0f, car.DriftAngle > 30f ? -0.4f : 0.5f, 0f);
            else car.SetInput(0.2f, 0f, 0f, 0f);
        }
    }
}

using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Vehicle;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// Development: the city scene brought to one of its moments for a look or a screenshot — the
/// offer panel open on a marker, the countdown, the completed and the failed panels, a taxi ride. Each is
/// the real scene, moved there through the controller's own operations.
/// </summary>
public static class CityViews
{
    public const int Offer = 40;
    public const int Countdown = 41;
    public const int Completed = 42;
    public const int Failed = 43;
    public const int Wash = 44;
    public const int TaxiRide = 48;

    /// <summary>A checkpoint run just started, the car at its start and the guide's arrow pointing at the first gate.</summary>
    public const int CheckpointRun = 49;

    public static void Register(SceneRegistry registry)
    {
        foreach (var (index, name) in new[] { (Offer, "CityOffer"), (Countdown, "CityCountdown"), (Completed, "CityCompleted"), (Failed, "CityFailed"), (Wash, "CityWash"), (TaxiRide, "CityTaxiRide"), (CheckpointRun, "CityCheckpointRun") })
            registry.RegisterSteps(index, name, scene => With(scene, index));
    }

    private static IEnumerable<float> With(Scene scene, int view)
    {
        foreach (float done in CityScene.Steps(scene)) yield return done;
        // Set after AddComponent, yet in time: Run yields at least one frame before it reads view.
        new GameObject("ViewDirector").AddComponent<ViewDirector>().view = view;
    }

    private sealed class ViewDirector : Behaviour
    {
        public int view;

        /// <summary>A taxi ride with the car put where a driver would stop: by the passenger, on the way, in the drop-off.</summary>
        private static IEnumerator Ride(VehicleController car)
        {
            var manager = GameManager.instance!;
            manager.gameType = ChallengeKinds.Taxi.GameType;
            manager.rewardAmount = 8000;
            manager.StartChallenge();
            while (!manager.isTimeStarted) yield return null;
            var passenger = FindObjectOfType<Wheelhouse.Game.Character.Character>()!;
            var facing = passenger.Transform.Forward with { Y = 0f };
            Park(car, passenger.Transform.Position with { Y = 0f } + Vector3.Normalize(facing) * 3.2f, passenger.Transform.EulerAngles.Y + 90f);
            var rules = manager.GetComponent<Passenger>()!;
            while (!rules.isSeated) yield return null;
            yield return new WaitForSeconds(1f);
            var finish = FindObjectOfType<FinishTrigger>()!.Transform;
            var along = finish.Forward with { Y = 0f };
            Park(car, finish.Position - Vector3.Normalize(along) * 70f, finish.EulerAngles.Y);
            yield return new WaitForSeconds(4f);
            Park(car, finish.Position, finish.EulerAngles.Y);
        }

        private static void Park(VehicleController car, Vector3 at, float yaw)
        {
            car.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.1f, 0f), Rotation3.Euler(0f, yaw, 0f));
            if (car.Rigidbody is { } body)
            {
                // Moving the transform leaves the body's motion as it was, so both velocities are
                // cleared or the car would leave its new place.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            while (GameUI.instance is not { IsInitialised: true }) yield return null;
            yield return null;
            var car = VehicleScene.PlayerVehicle!;
            if (view == Wash)
            {
                // Parked in the bay: the wash sees a car at rest inside and starts.
                var wash = CityLayout.Default.CarWash;
                car.Transform.SetPositionAndRotation(wash.Position + new Vector3(0f, 0.1f, 0f), wash.Rotation);
                if (car.Rigidbody is { } still) still.Velocity = Vector3.Zero;
                yield break;
            }
            if (view == TaxiRide)
            {
                yield return Ride(car);
                yield break;
            }
            var spawner = InstantiateManager.instance!;
            int kind = view == CheckpointRun ? ChallengeKinds.Checkpoints.GameType : ChallengeKinds.Barrels.GameType;
            var marker = spawner.challengeObjects.FirstOrDefault(m => m.GetComponent<FreeChallenge>()!.gameType == kind) ?? spawner.challengeObjects[0];
            // Onto the marker, as if driven there.
            var place = marker.Transform.Position;
            var along = CityLayout.Default.ChallengePlaces.OrderBy(p => Vector3.DistanceSquared(p.Position, place)).First();
            car.Transform.SetPositionAndRotation(place - along.Forward + new Vector3(0f, 0.1f, 0f), along.Rotation);
            if (car.Rigidbody is { } body) body.Velocity = Vector3.Zero;
            while (!GameUI.instance!.challenge.ActiveSelf) yield return null;
            if (view == Offer) yield break;

            yield return new WaitForSeconds(0.5f);
            GameManager.instance!.StartChallenge();
            if (view is Countdown or CheckpointRun) yield break;
            while (!GameManager.instance.isTimeStarted) yield return null;
            if (view == Completed) GameManager.instance.CurrentCount = GameManager.instance.totalCount;
            else GameManager.instance.FailedChallenge();
        }
    }
}

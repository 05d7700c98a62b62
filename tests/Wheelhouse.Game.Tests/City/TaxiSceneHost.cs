using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Game.Tests.City;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>The city with a taxi ride under way, and the moves that drive it: to the passenger, to the drop-off.</summary>
public abstract class TaxiSceneHost : CitySceneHost
{
    protected TaxiSceneHost(int seed = 12345) : base(seed) { }

    protected static Character Passenger => EngineObject.FindObjectOfType<Character>()!;
    protected static Passenger Rules => Manager.GetComponent<Passenger>()!;
    protected static Transform Finish => EngineObject.FindObjectOfType<FinishTrigger>()!.Transform.Parent!;

    /// <summary>Loads the city and starts a taxi ride from a taxi marker; the timer runs.</summary>
    protected void StartTaxi()
    {
        LoadCity();
        StartChallenge(1);
        Assert.NotNull(EngineObject.FindObjectOfType<Character>());
    }

    /// <summary>Where the car stands to pick the passenger up: in the lane beside them, the passenger off its right side.</summary>
    protected static (Vector3 position, float yaw) PickUpPlace(float sideways = 3.2f)
    {
        var body = Passenger.Transform;
        var facing = body.Forward;
        facing.Y = 0f;
        facing = Vector3.Normalize(facing);
        float yaw = body.EulerAngles.Y + 90f;
        var at = body.Position + facing * sideways;
        at.Y = 0f;
        return (at, yaw);
    }

    /// <summary>Drives along the lane and stops beside the passenger.</summary>
    protected void DriveToPassenger()
    {
        var (at, yaw) = PickUpPlace();
        Assert.True(DriveInto(at, yaw, () => Vector2.Distance(Flat(Car.Transform.Position), Flat(at)) < 3.5f, back: 14f), "the car never reached the passenger");
        StandStill();
    }

    /// <summary>Drives into the drop-off along its lane and stops there.</summary>
    protected void DriveToFinish()
    {
        var finish = Finish;
        Assert.True(DriveInto(finish.Position, finish.EulerAngles.Y, () => Manager.isInsideFinish && Vector2.Distance(Flat(Car.Transform.Position), Flat(finish.Position)) < 3.5f, back: 14f), "the car never reached the drop-off");
        StandStill();
    }

    /// <summary>Brakes, then holds the handbrake until the car stands still, as a driver waiting for a passenger does.</summary>
    protected void StandStill()
    {
        Stop();
        host.InputDriver.Hold(KeyCode.Space);
        host.StepUntil(() => Car.Rigidbody!.Velocity.Length() < Wheelhouse.Game.Play.Challenges.Taxi.Passenger.StandingSpeed, 5f);
        host.StepFrames(2);
        host.InputDriver.Release(KeyCode.Space);
    }

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

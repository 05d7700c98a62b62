using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Character;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Dev;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Character;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>The yard development scene: the parked player car with its boarding set-up and one standing passenger.</summary>
public abstract class PassengerYardHost : IDisposable
{
    protected readonly HeadlessHost host = new(PassengerYard.Register, seed: 7);

    protected PassengerYardHost()
    {
        host.LoadScene(PassengerYard.Still);
        host.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static Character Figure => EngineObject.FindObjectOfType<Character>()!;
    protected static VehicleController Car => VehicleScene.PlayerVehicle!;
    protected static InteractiveObject Door => Car.GetComponentInChildren<InteractiveObject>()!;

    /// <summary>Sends the passenger into the car and steps until it sits.</summary>
    protected void GetIn()
    {
        Figure.StartGoToInteraction(Door);
        Assert.True(host.StepUntil(() => Character.isInsideCar, 12f), "the passenger never sat down");
    }

    /// <summary>A point of a bone in world space.</summary>
    protected static Vector3 Point(string bone, Vector3 local) => Figure.animator.Transform.Find(bone)!.TransformPoint(local);
}

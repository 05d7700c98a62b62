using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Showroom;

namespace Wheelhouse.Game.Scenes.Menu;

/// <summary>
/// The garage's car: the shared car model on a rigid body with four wheel colliders (front
/// right, front left, rear right, rear left: front, front, rear, rear), the showroom controller
/// that keeps it standing, and two doors hinged at their front edge.
/// </summary>
internal sealed class ShowroomCar
{
    public const float Mass = 1200f;
    public const float SuspensionDistance = 0.24f;

    public CarModelParts Model = null!;
    public Test Controller = null!;
    public List<Transform> WheelAnchors = new();
    public Transform DoorLeft = null!, DoorRight = null!;

    public static ShowroomCar Build(Transform parent)
    {
        var car = new ShowroomCar();
        var model = CarModel.Build("Car", parent);
        car.Model = model;
        var root = model.Root;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, 0.75f, 0f);
        hull.Size = new Vector3(1.6f, 0.7f, 4.1f);

        car.WheelAnchors.AddRange(new[] { model.WheelFR, model.WheelFL, model.WheelRR, model.WheelRL });
        var wheels = new Test.Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var anchor = car.WheelAnchors[i];
            var go = new GameObject("WheelCollider" + anchor.Name[^2..]);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = anchor.LocalPosition + Vector3.UnitY * (SuspensionDistance * 0.5f);
            var collider = go.AddComponent<WheelCollider>();
            collider.Radius = CarModel.WheelRadius;
            collider.SuspensionDistance = SuspensionDistance;
            collider.Mass = 20f;
            wheels[i] = new Test.Wheel { wheelCollider = collider, wheelTransform = anchor };
        }
        car.Controller = root.AddComponent<Test>();
        car.Controller.wheels = wheels;

        (car.DoorLeft, car.DoorRight) = CarModel.AddDoors(model);
        return car;
    }
}

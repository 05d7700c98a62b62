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

        car.DoorLeft = Door("DoorLeft", root.Transform, model.BodyMaterial, -1f);
        car.DoorRight = Door("DoorRight", root.Transform, model.BodyMaterial, 1f);
        // The skins stand proud of the flank, so the sticker's middle goes onto them.
        CarModel.LayStickerOverDoors(model, car.DoorLeft, car.DoorRight, DoorFront - DoorLength, DoorFront, HingeOut + DoorThickness * 0.5f);
        return car;
    }

    private const float DoorFront = 0.72f, DoorLength = 1.15f, DoorThickness = 0.03f;
    private const float HingeOut = CarModel.BodyHalfWidth + 0.012f;

    // A door skin over the body's flank, hinged at its front edge so a turn about Y swings it out.
    private static Transform Door(string name, Transform root, Material paint, float side)
    {
        var hinge = new GameObject(name);
        hinge.Transform.SetParent(root, worldPositionStays: false);
        hinge.Transform.LocalPosition = new Vector3(side * HingeOut, 0.62f, DoorFront);
        var skin = ArtKit.MeshObject("Skin", MeshShapes.Box(new Vector3(DoorThickness, 0.5f, DoorLength)), paint, hinge.Transform, new Vector3(0f, 0f, -DoorLength * 0.5f));
        _ = skin;
        var handle = new Material("Door handle", Color.FromBytes(30, 30, 34));
        ArtKit.MeshObject("Handle", MeshShapes.Box(new Vector3(0.03f, 0.04f, 0.16f)), handle, hinge.Transform, new Vector3(side * 0.02f, 0.14f, -0.95f));
        return hinge.Transform;
    }
}

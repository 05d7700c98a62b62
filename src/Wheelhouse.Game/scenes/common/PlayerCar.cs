using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Menu;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>The player's car of a game scene: the car model, driven by the package, dressed from the store.</summary>
internal static class PlayerCar
{
    public static (CarModelParts Parts, VehicleController Car) Build(Vector3 position, Quaternion rotation)
    {
        var parts = CarModel.Build("PlayerCar");
        parts.Root.Transform.SetPositionAndRotation(position, rotation);

        var rig = new VehicleRig
        {
            IsPlayer = true,
            WheelRadius = CarModel.WheelRadius,
            WheelCentres = (Vector3[])CarModel.WheelPositions.Clone(),
            FrontLeftAnchor = parts.WheelFL,
            FrontRightAnchor = parts.WheelFR,
            RearLeftAnchor = parts.WheelRL,
            RearRightAnchor = parts.WheelRR,
            RightIndicatorLights = parts.IndicatorRight,
            LeftIndicatorLights = parts.IndicatorLeft,
            Headlight = parts.Headlight,
            HeadlightSpotLeft = parts.HeadSpot1,
            HeadlightSpotRight = parts.HeadSpot2,
            BrakeLights = parts.BrakeLights,
            BonnetViewAnchor = parts.BonnetView,
        };
        FitColliders(rig, parts);
        // Doors that open: the passenger's on the right has its clips.
        var (_, rightDoor) = CarModel.AddDoors(parts);
        CarModel.AddDoorAnimation(rightDoor, 1f);
        var car = VehicleBuilder.Equip(parts.Root, rig);

        var c = CarCatalogues.Shared;
        var dressing = parts.Root.AddComponent<ModifiedCar>();
        dressing.carColorData = c.carColorData;
        dressing.windowColorData = c.windowColorData;
        dressing.headlightColorData = c.headlightColorData;
        dressing.wheelData = c.wheelData;
        dressing.spoilerData = c.spoilerData;
        dressing.scoopData = c.scoopData;
        dressing.exhaustData = c.exhaustData;
        dressing.stickerData = c.stickerData;
        dressing.coverData = c.coverData;
        dressing.sticker = parts.Sticker;
        dressing.spoilerTransform = parts.SpoilerAnchor;
        dressing.scoopTransform = parts.ScoopAnchor;
        dressing.exhaustTransform = parts.ExhaustAnchor;
        dressing.carMaterial = parts.BodyMaterial;
        dressing.windowMaterial = parts.WindowMaterial;
        dressing.headlightMaterial = parts.HeadlightMaterial;
        dressing.headSpot1 = parts.HeadSpot1;
        dressing.headSpot2 = parts.HeadSpot2;

        Plate(parts.PlateTextFront, PartType.CarPlate);
        Plate(parts.PlateTextBack, PartType.CarPlate);
        Plate(parts.WindowTextFront, PartType.WindowTextFront);
        Plate(parts.WindowTextBack, PartType.WindowTextBack);
        return (parts, car);
    }

    /// <summary>
    /// Body and cabin boxes the size of the model: the lower body as long as the bumpers and as
    /// wide as the wheels' outer faces (a wall meets the body before a wheel's suspension ray starts
    /// inside it), the cabin round the glasshouse.
    /// </summary>
    private static void FitColliders(VehicleRig rig, CarModelParts parts)
    {
        var body = parts.Body.GetComponent<MeshRenderer>()?.Mesh?.Bounds ?? new Bounds(new Vector3(0f, 0.82f, 0f), new Vector3(0.84f, 0.52f, 2.23f));
        float halfWidth = MathF.Max(body.Extents.X, CarModel.TrackHalf + WheelArt.Width * 0.5f);
        const float bottom = 0.3f, belt = 0.92f;
        rig.BodyCenter = new Vector3(0f, (bottom + belt) * 0.5f, body.Center.Z);
        rig.BodySize = new Vector3(2f * halfWidth, belt - bottom, 2f * body.Extents.Z);
        float roof = body.Max.Y;
        rig.CabinCenter = new Vector3(0f, (belt + roof) * 0.5f, -0.4f);
        rig.CabinSize = new Vector3(1.5f, roof - belt, 1.9f);
    }

    /// <summary>The text starts shown so that its <see cref="CarPlate"/> can decide.</summary>
    private static void Plate(TextMesh text, PartType type)
    {
        text.GameObject.AddComponent<CarPlate>().type = type;
        text.GameObject.SetActive(true);
    }
}

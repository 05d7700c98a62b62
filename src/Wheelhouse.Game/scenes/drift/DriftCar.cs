/*
 * Assembles the player's car in three stages: the visible model, the driving set-up and the store
 * dressing. Build poses the model, describes its wheels and lights in a rig, and lets
 * VehicleBuilder turn that into a controller. It then gives a ModifiedCar the catalogues and the
 * model parts to change, and has Plate prepare the four texts. The caller gets both the parts and
 * the controller.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Menu;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Drift;

/// <summary>The player's car of a game scene: the car model, driven by the package, dressed from the store.</summary>
internal static class DriftCar
{
    public static (CarModelParts Parts, VehicleController Car) Build(Vector3 position, Quaternion rotation)
    {
        var parts = CarModel.Build("PlayerCar");
        parts.Root.Transform.SetPositionAndRotation(position, rotation);

        // The wheel centres are cloned so that this rig has its own array, and a change to it
        // can't reach the positions CarModel shares between cars.
        var rig = new VehicleRig
        {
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
        };
        var car = VehicleBuilder.Equip(parts.Root, rig);

        // The two head spots passed on below are the same lights the rig already holds, so the
        // driving code and the dressing act on one pair.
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

        // Both number plates carry one type, while the window texts have a type each and so can be
        // told apart.
        Plate(parts.PlateTextFront, PartType.CarPlate);
        Plate(parts.PlateTextBack, PartType.CarPlate);
        Plate(parts.WindowTextFront, PartType.WindowTextFront);
        Plate(parts.WindowTextBack, PartType.WindowTextBack);
        return (parts, car);
    }

    /// <summary>The text starts shown so that its <see cref="CarPlate"/> can decide.</summary>
    private static void Plate(TextMesh text, PartType type)
    {
        // The type is set before the object is switched on, so a component that wakes with the
        // activation already knows which text it is.
        text.GameObject.AddComponent<CarPlate>().type = type;
        text.GameObject.SetActive(true);
    }
}

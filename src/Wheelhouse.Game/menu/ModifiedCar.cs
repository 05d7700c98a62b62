using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// Dresses the driven car from the stored garage choices when the scene starts: wheels,
/// spoiler, scoop, exhaust, body and window colours, sticker, camber, suspension and
/// headlight colour. It only reads the store.
/// </summary>
/// <remarks>
/// A stored index past the end of its catalogue (a list shortened in a later version) uses
/// entry 0 and says so once in the log; the stored value is left as it is.
/// </remarks>
public sealed class ModifiedCar : Behaviour
{
    /// <summary>The driving suspension used when the converted garage value is 0 or less.</summary>
    public const float MinimumSuspension = 0.05f;

    public ColorData? carColorData, windowColorData, headlightColorData;
    public ObjectData? wheelData, spoilerData, scoopData, exhaustData;
    public TextureData? stickerData, coverData;
    public GameObject? sticker;
    public Transform? spoilerTransform, scoopTransform, exhaustTransform;
    public Material? carMaterial, windowMaterial, headlightMaterial;
    public Light? headSpot1, headSpot2;

    public int wheelIndex, spoilerIndex, carColorIndex, stickerIndex, windowIndex, scoopIndex, exhaustIndex, coverIndex, headlightIndex;
    public float camber;
    public float suspensionFront, suspensionBack;
    public VehicleController? thisCar;

    /// <summary>Whether the body shows the stored cover as its main texture (the garage does).</summary>
    public bool showCover = true;

    protected override void Start()
    {
        ReadStoredValues();
        ConvertSuspension(ref suspensionFront, ref suspensionBack);
        CreateWheels();
        CreateSpoiler();
        SetCarColor();
        SetSticker();
        SetWindowColor();
        CreateScoop();
        CreateExhaust();
        SetCambers(thisCar, camber);
        SetFrontSuspensionsDistances(thisCar, suspensionFront);
        SetBackSuspensionsDistances(thisCar, suspensionBack);
        SetHeadlight();
        SetCover();
    }

    private void ReadStoredValues()
    {
        wheelIndex = Stored(PartType.Wheel, wheelData?.objects.Count);
        spoilerIndex = Stored(PartType.Spoiler, spoilerData?.objects.Count);
        carColorIndex = Stored(PartType.CarColor, carColorData?.colors.Count);
        stickerIndex = Stored(PartType.Sticker, stickerData?.textures.Count);
        windowIndex = Stored(PartType.WindowColor, windowColorData?.colors.Count);
        scoopIndex = Stored(PartType.Scoop, scoopData?.objects.Count);
        exhaustIndex = Stored(PartType.Exhaust, exhaustData?.objects.Count);
        coverIndex = Stored(PartType.CarCover, coverData?.textures.Count);
        camber = StoredFloat.Read(PartKeys.Selection(PartType.Camber), 0f);
        suspensionFront = StoredFloat.Read(PartKeys.Selection(PartType.SuspensionFront), StoredKeys.SuspensionDefault);
        suspensionBack = StoredFloat.Read(PartKeys.Selection(PartType.SuspensionBack), StoredKeys.SuspensionDefault);
        headlightIndex = Stored(PartType.HeadlightColor, headlightColorData?.colors.Count);
    }

    /// <summary>The stored index of a kind, or 0 (logged) when it lies outside a catalogue of <paramref name="count"/> entries.</summary>
    private static int Stored(PartType type, int? count)
    {
        var key = PartKeys.Selection(type);
        int index = PlayerPrefs.GetInt(key, 0);
        if (count is int n && (index < 0 || index >= n))
        {
            Log.Warning($"Stored {key} {index} is outside its catalogue of {n}; the car uses entry 0.");
            return 0;
        }
        return index;
    }

    /// <summary>
    /// Garage suspension to driving suspension: both lose 0.08, and a car set nose-down or
    /// tail-down gets some of the difference back on the high end.
    /// </summary>
    public static void ConvertSuspension(ref float front, ref float back)
    {
        // Rounded so that float noise in the subtraction cannot tip the strict comparisons.
        front = MathF.Round(front - 0.08f, 5);
        back = MathF.Round(back - 0.08f, 5);
        if (front < 0.12f && back > 0.2f) back += 0.06f;
        else if (front > 0.2f && back < 0.12f) front += 0.04f;
    }

    /// <summary>The suspension distance actually given to a wheel.</summary>
    public static float DrivingDistance(float converted) => converted <= 0f ? MinimumSuspension : converted;

    public void CreateWheels()
    {
        thisCar = GetComponent<VehicleController>();
        var template = Entry(wheelData?.objects, wheelIndex);
        if (thisCar is null || template is null) return;
        Place(template, thisCar.FrontLeftWheelAnchor);
        Place(template, thisCar.FrontRightWheelAnchor);
        Place(template, thisCar.RearLeftWheelAnchor);
        Place(template, thisCar.RearRightWheelAnchor);
    }

    public void CreateSpoiler() => Place(Entry(spoilerData?.objects, spoilerIndex), spoilerTransform);

    public void CreateScoop() => Place(Entry(scoopData?.objects, scoopIndex), scoopTransform);

    public void CreateExhaust() => Place(Entry(exhaustData?.objects, exhaustIndex), exhaustTransform);

    public void SetCarColor()
    {
        if (carMaterial is not null && Entry(carColorData?.colors, carColorIndex) is { } c) carMaterial.Color = c;
    }

    public void SetWindowColor()
    {
        if (windowMaterial is not null && Entry(windowColorData?.colors, windowIndex) is { } c) windowMaterial.Color = c;
    }

    public void SetSticker()
    {
        if (sticker is null) return;
        if (stickerIndex == 0)
        {
            sticker.SetActive(false);
            return;
        }
        sticker.SetActive(true);
        var material = sticker.GetComponent<MeshRenderer>()?.Material;
        if (material is not null) material.MainTexture = Entry(stickerData?.textures, stickerIndex);
    }

    public void SetCambers(VehicleController? vehicle, float camberAngle)
    {
        if (vehicle is null) return;
        foreach (var wheel in vehicle.GetComponentsInChildren<VehicleWheel>(includeInactive: true))
            wheel.Camber = camberAngle;
    }

    public void SetFrontSuspensionsDistances(VehicleController? vehicle, float distance)
    {
        if (vehicle is null) return;
        SetDistance(vehicle.FrontLeftWheel, DrivingDistance(distance));
        SetDistance(vehicle.FrontRightWheel, DrivingDistance(distance));
    }

    public void SetBackSuspensionsDistances(VehicleController? vehicle, float distance)
    {
        if (vehicle is null) return;
        SetDistance(vehicle.RearLeftWheel, DrivingDistance(distance));
        SetDistance(vehicle.RearRightWheel, DrivingDistance(distance));
    }

    public void SetHeadlight()
    {
        if (Entry(headlightColorData?.colors, headlightIndex) is not { } c) return;
        headlightMaterial?.SetColor(Material.GlowColorProperty, c);
        if (headSpot1 is not null) headSpot1.Color = c;
        if (headSpot2 is not null) headSpot2.Color = c;
    }

    /// <summary>The stored cover on the body, as the garage shows it; cover 0 leaves the body plain.</summary>
    private void SetCover()
    {
        if (!showCover || carMaterial is null) return;
        carMaterial.MainTexture = coverIndex == 0 ? null : Entry(coverData?.textures, coverIndex);
    }

    private static void SetDistance(VehicleWheel? wheel, float distance)
    {
        if (wheel?.WheelCollider is { } collider) collider.SuspensionDistance = distance;
    }

    private static void Place(Prefab? template, Transform? anchor)
    {
        if (template is not null && anchor is not null) template.Instantiate(anchor);
    }

    private static T? Entry<T>(List<T>? list, int index) where T : class
        => list is not null && index >= 0 && index < list.Count ? list[index] : null;

    private static Color? Entry(List<Color>? list, int index)
        => list is not null && index >= 0 && index < list.Count ? list[index] : null;
}

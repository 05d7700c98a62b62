/*
 * Checks how stored garage choices end up on the player's car. The conversion tests call
 * ModifiedCar's static methods directly. The dressing tests write keys into the host's in-memory
 * store, load the drift scene so that the car is dressed from them, then compare its anchors,
 * materials, wheels and plates with the shared catalogues. Keys have to be stored before
 * LoadDrift, because the car it returns is already dressed. Missing, out-of-range and non-finite
 * values are covered as well as good ones.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Tests.Drift;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Dressing;

public class SuspensionConversionTests
{
    /// <summary>
    /// Both ends lose 0.08 first. If one result is then below 0.12 while the other is above 0.2,
    /// the higher end gets a bonus. For 0.18 and 0.30 that is 0.10 and 0.22, and the rear rises by
    /// 0.06 to 0.28. The bonus differs by end, 0.06 at the rear and 0.04 at the front, so the two
    /// cannot share one constant.
    /// </summary>
    [Theory]
    [InlineData(0.24f, 0.24f, 0.16f, 0.16f)]
    [InlineData(0.18f, 0.30f, 0.10f, 0.28f)] // nose down: the rear gets 0.06 back
    [InlineData(0.30f, 0.18f, 0.26f, 0.10f)] // tail down: the front gets 0.04 back
    [InlineData(0.20f, 0.29f, 0.12f, 0.21f)] // 0.12 is not below 0.12
    [InlineData(0.28f, 0.20f, 0.20f, 0.12f)] // 0.20 is not above 0.2
    [InlineData(0.08f, 0.24f, 0f, 0.16f)]
    public void Garage_values_convert_to_driving_values(float front, float back, float expectedFront, float expectedBack)
    {
        ModifiedCar.ConvertSuspension(ref front, ref back);
        Assert.Equal(expectedFront, front, 4);
        Assert.Equal(expectedBack, back, 4);
    }

    /// <summary>
    /// The replacement applies to zero and negatives, not to small values: 0.01 stays 0.01 although
    /// it is less than the 0.05 used for 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-0.03f, 0.05f)]
    [InlineData(0.01f, 0.01f)]
    public void A_converted_value_of_0_or_below_drives_on_0_05(float converted, float used)
        => Assert.Equal(used, ModifiedCar.DrivingDistance(converted));
}

public class DressingTests : DriftSceneHost
{
    /// <summary>
    /// Expected names, colours and textures are read from the catalogues rather than written out,
    /// so these tests pin which index is used and survive a change to an entry's content.
    /// </summary>
    private static readonly CarCatalogues C = CarCatalogues.Shared;

    private GameObject Car => host.Get("PlayerCar");

    /// <summary>
    /// Looks at the first child alone, so a part left behind next to a new one would go unnoticed
    /// here; the fresh install test counts the children for that reason.
    /// </summary>
    private static string TemplateUnder(Transform anchor) => anchor.GetChild(0).GameObject.Name;

    /// <summary>
    /// With nothing stored, each part and colour comes from entry 0, while sticker, cover texture
    /// and plates are absent rather than showing a first entry.
    /// </summary>
    [Fact]
    public void A_fresh_install_drives_the_standard_car()
    {
        var car = LoadDrift();
        var dressing = Car.GetComponent<ModifiedCar>()!;
        var body = host.Get("PlayerCar/Body").GetComponent<MeshRenderer>()!.Material!;

        foreach (var w in new[] { car.FrontLeftWheelAnchor!, car.FrontRightWheelAnchor!, car.RearLeftWheelAnchor!, car.RearRightWheelAnchor! })
        {
            Assert.Equal(1, w.ChildCount);
            Assert.Equal(C.wheelData.objects[0].Name, TemplateUnder(w));
        }
        Assert.Equal(C.spoilerData.objects[0].Name, TemplateUnder(dressing.spoilerTransform!));
        Assert.Equal(C.scoopData.objects[0].Name, TemplateUnder(dressing.scoopTransform!));
        Assert.Equal(C.exhaustData.objects[0].Name, TemplateUnder(dressing.exhaustTransform!));
        Assert.Equal(C.carColorData.colors[0], body.Color);
        Assert.Null(body.MainTexture);
        Assert.Equal(C.windowColorData.colors[0], dressing.windowMaterial!.Color);
        Assert.Equal(C.headlightColorData.colors[0], dressing.headlightMaterial!.GetColor(Material.GlowColorProperty));
        Assert.False(dressing.sticker!.ActiveSelf);
        // Hidden plates are inactive objects, which the search skips unless includeInactive is
        // set; without it the check would pass on an empty list.
        Assert.All(Car.GetComponentsInChildren<CarPlate>(includeInactive: true), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(Car.GetComponentsInChildren<VehicleWheel>(), w =>
        {
            Assert.Equal(0f, w.Camber);
            // 0.16 is what a garage value of 0.24 converts to.
            Assert.Equal(0.16f, w.WheelCollider!.SuspensionDistance, 4);
        });
        // Falling back to defaults must not write them: a key that appeared here would make an
        // untouched car look like one the player had set up.
        Assert.All(new[] { "Wheel", "Spoiler", "CarColor", "SuspensionFront", "Camber" }, k => Assert.False(host.Prefs.HasKey(k)));
    }

    /// <summary>
    /// Uses a different index for most parts, so that a value read from the wrong key tends to show
    /// up as a wrong part or colour.
    /// </summary>
    [Fact]
    public void The_stored_parts_colours_sticker_camber_and_suspension_go_on_the_car()
    {
        var p = host.Prefs;
        p.SetInt("Wheel", 3); p.SetInt("Spoiler", 2); p.SetInt("Scoop", 4); p.SetInt("Exhaust", 1);
        p.SetInt("CarColor", 5); p.SetInt("WindowColor", 2); p.SetInt("HeadlightColor", 3);
        p.SetInt("Sticker", 2); p.SetInt("CarCover", 4);
        p.SetFloat("Camber", 3f); p.SetFloat("SuspensionFront", 0.18f); p.SetFloat("SuspensionBack", 0.30f);
        var car = LoadDrift();
        var d = Car.GetComponent<ModifiedCar>()!;

        Assert.Equal(C.wheelData.objects[3].Name, TemplateUnder(car.RearRightWheelAnchor!));
        Assert.Equal(C.spoilerData.objects[2].Name, TemplateUnder(d.spoilerTransform!));
        Assert.Equal(C.scoopData.objects[4].Name, TemplateUnder(d.scoopTransform!));
        Assert.Equal(C.exhaustData.objects[1].Name, TemplateUnder(d.exhaustTransform!));
        Assert.Equal(C.carColorData.colors[5], d.carMaterial!.Color);
        Assert.Same(C.coverData.textures[4], d.carMaterial.MainTexture);
        Assert.Equal(C.windowColorData.colors[2], d.windowMaterial!.Color);
        var glow = C.headlightColorData.colors[3];
        Assert.Equal(glow, d.headlightMaterial!.GetColor(Material.GlowColorProperty));
        Assert.Equal(glow, d.headSpot1!.Color);
        Assert.Equal(glow, d.headSpot2!.Color);
        Assert.True(d.sticker!.ActiveSelf);
        Assert.Same(C.stickerData.textures[2], d.sticker.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        Assert.All(Car.GetComponentsInChildren<VehicleWheel>(), w => Assert.Equal(3f, w.Camber));
        // The stored 0.18 and 0.30 pass through the nose-down case: 0.10 in front, and 0.22 plus
        // 0.06 at the rear. Both wheels of an axle share the result.
        Assert.Equal(0.10f, car.FrontLeftWheel!.WheelCollider!.SuspensionDistance, 4);
        Assert.Equal(0.10f, car.FrontRightWheel!.WheelCollider!.SuspensionDistance, 4);
        Assert.Equal(0.28f, car.RearLeftWheel!.WheelCollider!.SuspensionDistance, 4);
        Assert.Equal(0.28f, car.RearRightWheel!.WheelCollider!.SuspensionDistance, 4);
        // Dressing only reads the store.
        Assert.Equal(0.18f, p.GetFloat("SuspensionFront"));
    }

    /// <summary>
    /// 0.08 converts to 0 and 0.02 to -0.06, so the two wheels checked cover both the zero and the
    /// negative case of the 0.05 floor.
    /// </summary>
    [Fact]
    public void A_suspension_that_converts_to_nothing_drives_on_0_05()
    {
        host.Prefs.SetFloat("SuspensionFront", 0.08f);
        host.Prefs.SetFloat("SuspensionBack", 0.02f);
        var car = LoadDrift();
        Assert.Equal(0.05f, car.FrontLeftWheel!.WheelCollider!.SuspensionDistance, 4);
        Assert.Equal(0.05f, car.RearRightWheel!.WheelCollider!.SuspensionDistance, 4);
    }

    public static TheoryData<string, float> NonFiniteFloats => new()
    {
        { "Camber", float.NaN }, { "SuspensionFront", float.PositiveInfinity }, { "SuspensionBack", float.NaN },
        { "SuspensionFront", float.NegativeInfinity }, { "Camber", float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(NonFiniteFloats))]
    public void A_stored_float_that_is_not_a_number_drives_on_its_default_and_says_so_once(string key, float stored)
    {
        host.Prefs.SetFloat(key, stored);
        // The log is shared static state, so earlier entries are dropped before the load whose
        // warnings are counted.
        Log.ClearRecent();
        var car = LoadDrift();
        // The extra frames would expose a warning repeated on each update, which Assert.Single
        // then rejects.
        host.StepFrames(5);
        Assert.Single(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\""));
        Assert.All(Car.GetComponentsInChildren<VehicleWheel>(), w => Assert.Equal(0f, w.Camber));
        foreach (var wheel in new[] { car.FrontLeftWheel!, car.FrontRightWheel!, car.RearLeftWheel!, car.RearRightWheel! })
        {
            Assert.Equal(0.16f, wheel.WheelCollider!.SuspensionDistance, 4);
            // A NaN camber would spread into the wheel's rotation, so the pose is checked as well
            // as the Camber field.
            Assert.True(float.IsFinite(Rotation3.ToEuler(wheel.Transform.Rotation).Z));
        }
    }

    /// <summary>
    /// Covers indices beyond the end and a negative one. Only one key is stored per case, so the
    /// checks below also show that the other parts keep their entry 0.
    /// </summary>
    [Theory]
    [InlineData("Wheel", 99)]
    [InlineData("Spoiler", 7)]
    [InlineData("CarColor", -1)]
    [InlineData("Sticker", 1000)]
    [InlineData("HeadlightColor", 7)]
    public void A_stored_index_past_its_catalogue_uses_entry_0_says_so_once_and_is_kept(string key, int stored)
    {
        host.Prefs.SetInt(key, stored);
        Log.ClearRecent();
        var car = LoadDrift();
        var d = Car.GetComponent<ModifiedCar>()!;

        var lines = Log.Recent.Where(e => e.Message.Contains($"Stored {key} {stored}")).ToList();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        // The bad index stays in the store; only the car falls back.
        Assert.Equal(stored, host.Prefs.GetInt(key));
        Assert.Equal(C.wheelData.objects[0].Name, TemplateUnder(car.FrontLeftWheelAnchor!));
        Assert.Equal(C.carColorData.colors[0], d.carMaterial!.Color);
        Assert.Equal(C.headlightColorData.colors[0], d.headSpot1!.Color);
        Assert.False(d.sticker!.ActiveSelf);
        Assert.Equal(1, d.spoilerTransform!.ChildCount);
    }

    /// <summary>
    /// A stored key decides whether a plate shows, not its text: an empty CarPlate is still
    /// displayed blank, while WindowTextBack, which was not stored, stays hidden.
    /// </summary>
    [Fact]
    public void Plates_and_window_texts_show_what_was_stored_even_when_empty()
    {
        host.Prefs.SetString("CarPlate", "");
        host.Prefs.SetString("WindowTextFront", "DRIFT KING");
        LoadDrift();
        var plates = Car.GetComponentsInChildren<CarPlate>(includeInactive: true);
        var front = plates.Where(p => p.type == PartType.CarPlate).ToList();
        Assert.Equal(2, front.Count);
        Assert.All(front, p => { Assert.True(p.GameObject.ActiveSelf); Assert.Equal("", p.txt!.Text); });
        var screen = plates.Single(p => p.type == PartType.WindowTextFront);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal("DRIFT KING", screen.txt!.Text);
        Assert.False(plates.Single(p => p.type == PartType.WindowTextBack).GameObject.ActiveSelf);
    }
}

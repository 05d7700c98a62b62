/*
 * Drives the garage menu through a headless MenuHost: a test clicks buttons by scene path, steps
 * simulated time, then reads the scene objects, the Garage and UIManager instances and the
 * preference store. GarageTests covers buying, stored parts, stickers, sliders and text fields;
 * PartPreviewTests runs one tap-and-back sequence over nine kinds of part; GarageTileTests covers
 * the labels beside the list entries. Preferences seeded through the MenuHost constructor are
 * already in effect when it returns, so seeding must happen there. The usual path is the Garage
 * button, about 0.3 s of waiting, a panel button, then a list entry addressed by its index.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Tests.Menu;

namespace Wheelhouse.Game.Tests.Garage;

public class GarageTests
{
    /// <summary>
    /// List entries are named by their index, so appending "2" addresses entry 2 and "2/Icon" or
    /// "2/Lock" its children.
    /// </summary>
    private const string WheelList = "Canvas/WheelPanel/List/";

    /// <summary>
    /// Returns straight after the click on the Wheels button, with no time stepped, so the
    /// turntable has yet to turn; a test that needs the settled view steps further itself. The
    /// caller owns the returned host and disposes it.
    /// </summary>
    private static MenuHost OpenWheels(Action<PreferenceStore>? seed = null)
    {
        var m = new MenuHost(seed);
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/MainGarage/Wheels");
        return m;
    }

    /// <summary>
    /// Heading of the turntable in degrees. It is read from the turntable rather than from the car,
    /// whose own body is moved by physics.
    /// </summary>
    private static float Yaw(MenuHost m) => m.Get("World/Turntable").Transform.EulerAngles.Y;

    /// <summary>
    /// The icons are looked up before the panel has opened and the same four components are checked
    /// again afterwards, so a sprite that appears must have been set by the opening and not by
    /// replacing the objects.
    /// </summary>
    [Theory]
    [InlineData("Wheels", "WheelPanel")]
    [InlineData("Spoilers", "SpoilerPanel")]
    public void Part_icons_are_painted_when_their_panel_first_opens_not_when_the_menu_is_built(string button, string panel)
    {
        using var m = new MenuHost();
        var icons = Enumerable.Range(0, 4).Select(i => m.Get($"Canvas/{panel}/List/{i}/Icon").GetComponent<Image>()!).ToList();
        Assert.All(icons, icon => Assert.Null(icon.Sprite));

        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/MainGarage/" + button);
        // A single frame is all the painting gets after the click.
        m.Host.StepFrames(1);

        Assert.All(icons, icon => Assert.NotNull(icon.Sprite));
        // A part seen from its side fills part of its square: some pixels drawn, some left clear.
        var part = icons[1].Sprite!.Texture.Pixels;
        Assert.Contains(part, px => px.A != 0);
        Assert.Contains(part, px => px.A == 0);
    }

    /// <summary>
    /// Follows one preview through its whole life: the view turns, the tapped wheel is shown and
    /// offered, and Back undoes the look without a trace in the store.
    /// </summary>
    [Fact]
    public void Tapping_an_unowned_wheel_previews_it_and_offers_it_and_back_restores_the_stored_car()
    {
        using var m = OpenWheels();
        var g = Game.Menu.Garage.instance!;
        var ui = UIManager.instance!;
        m.Host.StepSeconds(0.2f);
        // Compared in whole degrees: 0.2 s after the click the turn must still be under way, and
        // 0.4 s after it the table must have arrived at 285. Together the two checks show an eased
        // turn and not a jump.
        Assert.NotEqual(285f, Yaw(m), 0);
        m.Host.StepSeconds(0.2f);
        Assert.Equal(285f, Yaw(m), 1);
        // Taken after the panel is open, so the comparison at the end covers just the tap and the
        // way back.
        var before = StoreSnapshot.Take(m.Prefs);

        m.Click(WheelList + "2");
        Assert.Equal(2, g.wheelIndex);
        Assert.True(g.wheelsFR[2]!.ActiveSelf && g.wheelsRL[2]!.ActiveSelf);
        Assert.False(g.wheelsFR[0]!.ActiveSelf);
        Assert.True(ui.buyObject.ActiveSelf);
        int price = g.priceData.wheels[2];
        // Guards the comma check below: a price under 1000 has no group separator, while 1000 is
        // written "1,000".
        Assert.True(price >= 1000);
        // The en-US culture is given outright, so the expected text does not vary with the machine
        // that runs the test.
        Assert.Equal(price.ToString("n0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), ui.buyPrice.Value);
        Assert.Contains(",", ui.buyPrice.Value);
        // The offer must show the very sprite object of the tile, not another picture that looks
        // like it.
        Assert.Same(m.Get(WheelList + "2/Icon").GetComponent<Image>()!.Sprite, ui.buyImage.Sprite);

        m.Click("Canvas/WheelPanel/Back");
        // Time for the panel change to finish before the active flags are read.
        m.Host.StepSeconds(0.3f);
        Assert.False(ui.buyObject.ActiveSelf);
        Assert.False(m.Active("Canvas/WheelPanel"));
        Assert.True(m.Active("Canvas/MainGarage"));
        Assert.Equal(0, g.wheelIndex);
        Assert.True(g.wheelsFR[0]!.ActiveSelf);
        Assert.False(g.wheelsFR[2]!.ActiveSelf);
        Assert.Equal(before, StoreSnapshot.Take(m.Prefs));
    }

    /// <summary>
    /// The money equals the price, which is the edge of what can be afforded: the purchase must go
    /// through and leave zero.
    /// </summary>
    [Fact]
    public void Exactly_the_price_buys_the_part_and_removes_its_lock_at_once()
    {
        // Read from the shared catalogue because the seed needs the price before any host, and so
        // any Garage instance, exists.
        int price = Content.CarCatalogues.Shared.priceData.wheels[3];
        using var m = OpenWheels(p => p.SetInt("money", price));
        m.Click(WheelList + "3");
        Assert.NotNull(m.Host.Find(WheelList + "3/Lock"));
        m.Click("Canvas/BuyPanel/Buy");

        // The fallback of -1 tells a stored zero from a missing key.
        Assert.Equal(0, m.Prefs.GetInt("money", -1));
        // Two keys take part in owning a part: "Wheel" holds the index of the one worn, and
        // "Wheel" followed by an index, here "Wheel3", marks that entry as owned.
        Assert.Equal(3, m.Prefs.GetInt("Wheel"));
        Assert.Equal(1, m.Prefs.GetInt("Wheel3"));
        Assert.False(UIManager.instance!.buyObject.ActiveSelf);
        Assert.Equal("0", UIManager.instance.moneyText.Value);
        // No time is stepped after the purchase, so the lock has to be gone within the click
        // itself. The lock of entry 4 shows that just the bought entry was opened.
        Assert.Null(m.Host.Find(WheelList + "3/Lock"));
        Assert.NotNull(m.Host.Find(WheelList + "4/Lock"));

        // The bought wheel stays on the car after leaving the panel.
        m.Click("Canvas/WheelPanel/Back");
        Assert.Equal(3, Game.Menu.Garage.instance!.wheelIndex);
        Assert.True(Game.Menu.Garage.instance.wheelsFR[3]!.ActiveSelf);
    }

    /// <summary>
    /// The charge must not depend on the UIManager. With price + 5 in the purse, 5 must be left
    /// once the wheel is marked as owned.
    /// </summary>
    [Fact]
    public void A_purchase_is_charged_even_with_no_menu_registry_in_the_scene()
    {
        int price = Content.CarCatalogues.Shared.priceData.wheels[3];
        using var m = OpenWheels(p => p.SetInt("money", price + 5));
        m.Click(WheelList + "3");
        EngineObject.Destroy(UIManager.instance!);
        // Lets the destruction take effect, so that the instance reads as null before the purchase
        // is tried.
        m.Host.StepFrames(1);
        Assert.Null(UIManager.instance);

        m.Click("Canvas/BuyPanel/Buy");
        Assert.Equal(1, m.Prefs.GetInt("Wheel3"));
        Assert.Equal(5, m.Prefs.GetInt("money", -1));
    }

    /// <summary>
    /// The other side of the price edge: with price - 1 the store must stay as it was, and the
    /// offer and the lock must stay too, so the player can still back out or try again.
    /// </summary>
    [Fact]
    public void One_coin_short_slides_in_the_not_enough_pop_up_and_stores_nothing()
    {
        int price = Content.CarCatalogues.Shared.priceData.wheels[3];
        using var m = OpenWheels(p => p.SetInt("money", price - 1));
        m.Click(WheelList + "3");
        // Taken after the tap on the wheel, so it isolates what the Buy click writes.
        var before = StoreSnapshot.Take(m.Prefs);
        m.Click("Canvas/BuyPanel/Buy");
        // Lets the slide run out before positions are compared. The pop-up rests at X 0 when shown
        // and at X 700 when put away, and the dimmed background reaches an alpha of 0.5.
        m.Host.StepSeconds(0.35f);

        Assert.Equal(before, StoreSnapshot.Take(m.Prefs));
        Assert.True(m.Active("Canvas/NotEnough"));
        Assert.Equal(0f, m.Get("Canvas/NotEnough").RectTransform!.AnchoredPosition.X, 1);
        Assert.Equal(0.5f, m.Get("Canvas/Background").GetComponent<Image>()!.Color.A, 2);
        Assert.True(UIManager.instance!.buyObject.ActiveSelf);
        Assert.NotNull(m.Host.Find(WheelList + "3/Lock"));

        m.Click("Canvas/NotEnough/Close");
        // Closing runs the slide the other way; both the pop-up and the background must end up
        // inactive, not merely out of sight.
        m.Host.StepSeconds(0.35f);
        Assert.False(m.Active("Canvas/NotEnough"));
        Assert.Equal(700f, m.Get("Canvas/NotEnough").RectTransform!.AnchoredPosition.X, 1);
        Assert.False(m.Active("Canvas/Background"));
    }

    /// <summary>
    /// Tapping an owned entry needs no confirmation: the tap itself writes the worn index. Entry 0
    /// has no ownership key in the seed, yet it is treated as owned.
    /// </summary>
    [Fact]
    public void An_owned_entry_is_stored_at_once_and_entry_zero_hides_the_offer()
    {
        // The flag is 7 and not 1, so ownership must not hang on the exact value 1.
        using var m = OpenWheels(p => p.SetInt("Wheel4", 7));
        m.Click(WheelList + "4");
        Assert.Equal(4, m.Prefs.GetInt("Wheel"));
        Assert.False(UIManager.instance!.buyObject.ActiveSelf);
        Assert.Null(m.Host.Find(WheelList + "4/Lock"));

        // Entry 5 is not owned and brings the offer up again, which gives the tap on entry 0
        // something to hide.
        m.Click(WheelList + "5");
        Assert.True(UIManager.instance.buyObject.ActiveSelf);
        m.Click(WheelList + "0");
        Assert.False(UIManager.instance.buyObject.ActiveSelf);
        Assert.Equal(0, m.Prefs.GetInt("Wheel", -1));
    }

    /// <summary>
    /// The wheel models hang under an anchor, one for each catalogue entry. Opening the panel a
    /// second time must reuse them, or the child count would grow with each visit.
    /// </summary>
    [Fact]
    public void Opening_the_wheel_panel_again_makes_no_new_wheels()
    {
        using var m = OpenWheels();
        m.Host.StepSeconds(0.5f);
        var anchor = Game.Menu.Garage.instance!.wheelTransforms[0];
        int made = anchor.ChildCount;
        Assert.Equal(Game.Menu.Garage.instance.wheelData.objects.Count, made);
        m.Click("Canvas/WheelPanel/Back");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/MainGarage/Wheels");
        m.Host.StepFrames(2);
        Assert.Equal(made, anchor.ChildCount);
    }

    /// <summary>
    /// The last column is the turntable heading in degrees that each panel asks for.
    /// </summary>
    [Theory]
    [InlineData("Spoilers", "SpoilerPanel", 220f)]
    [InlineData("Scoops", "ScoopPanel", 324f)]
    [InlineData("Exhausts", "ExhaustPanel", 200f)]
    [InlineData("WindowTextFront", "WindowTextFrontPanel", 0f)]
    [InlineData("WindowTextBack", "WindowTextBackPanel", 180f)]
    public void Each_part_panel_turns_the_car_to_its_view(string button, string panel, float yaw)
    {
        using var m = new MenuHost();
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/MainGarage/" + button);
        m.Host.StepSeconds(0.45f);
        Assert.True(m.Active("Canvas/" + panel));
        // DeltaAngle gives the shortest signed difference, so a heading of 359.98 against a goal
        // of 0 counts as 0.02 off and not as almost a full turn.
        Assert.Equal(0f, Mathf.DeltaAngle(Yaw(m), yaw), 1);
    }

    /// <summary>
    /// The heading is noted once the garage view has had its 0.3 s, then compared half a second
    /// after the panel opens, which is long enough for the turns of the other panels to show.
    /// </summary>
    [Fact]
    public void The_horn_panel_does_not_turn_the_car_and_plays_the_tapped_horn()
    {
        using var m = new MenuHost();
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.3f);
        float yaw = Yaw(m);
        m.Click("Canvas/MainGarage/Horns");
        m.Host.StepSeconds(0.5f);
        Assert.Equal(yaw, Yaw(m), 3);
        m.Click("Canvas/HornPanel/List/2");
        var source = Game.Menu.Garage.instance!.soundObject!.GetComponent<AudioSource>()!;
        // The tapped horn is recognised by its clip: entry 2 of the list must put clip 2 of the
        // catalogue on the garage's sound object.
        Assert.Same(Game.Menu.Garage.instance.hornData.audioClips[2], source.Clip);
    }

    /// <summary>
    /// Index 0 in these two lists means no decoration. Stickers are taken off by deactivating the
    /// sticker object, covers by clearing the texture of the body material.
    /// </summary>
    [Fact]
    public void Sticker_and_cover_zero_take_the_decoration_off()
    {
        // Both the worn index and its ownership flag are seeded for each part. The checks that
        // follow run with no time stepped, so the stored look must be applied while the menu is
        // built.
        using var m = new MenuHost(p => { p.SetInt("Sticker", 2); p.SetInt("Sticker2", 1); p.SetInt("CarCover", 3); p.SetInt("CarCover3", 1); });
        var g = Game.Menu.Garage.instance!;
        Assert.True(g.sticker.ActiveSelf);
        Assert.Same(g.stickerData.textures[2], g.sticker.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        Assert.Same(g.coverData.textures[3], g.carBody.MainTexture);
        m.Click("Canvas/BottomMenu/Garage");
        m.Click("Canvas/MainGarage/Stickers");
        m.Click("Canvas/StickerPanel/List/0");
        Assert.False(g.sticker.ActiveSelf);
        Assert.Equal(0, m.Prefs.GetInt("Sticker", -1));
        // The cover goes through the method directly, without opening its panel.
        g.SetCarCover(0);
        Assert.Null(g.carBody.MainTexture);
        Assert.Equal(0, m.Prefs.GetInt("CarCover", -1));
    }

    /// <summary>
    /// The sticker is one texture cut into three stretches on each flank: body behind the door,
    /// door, body in front of it. The geometry is checked with the doors shut, then the doors are
    /// opened and the sticker is taken off and put back on.
    /// </summary>
    [Fact]
    public void A_sticker_runs_whole_over_the_shut_doors_and_its_middle_swings_away_with_them()
    {
        using var m = new MenuHost(p => { p.SetInt("Sticker", 4); p.SetInt("Sticker4", 1); });
        var g = Game.Menu.Garage.instance!;
        var band = g.sticker.GetComponent<MeshRenderer>()!;
        var menu = EngineObject.FindObjectOfType<Game.Menu.Menu>()!;
        foreach (var door in new[] { menu.doorLeft, menu.doorRight })
        {
            var skin = door.Find("Skin")!.GetComponent<MeshRenderer>()!;
            var piece = door.Find("Sticker")!;
            var decal = piece.GetComponent<MeshRenderer>()!;
            Assert.True(piece.GameObject.ActiveInHierarchy);
            // Sharing one material object means that a texture change made for the body reaches
            // the doors as well.
            Assert.Same(band.Material, decal.Material);

            // On the door's outer face, across all of the door's length, with the texture's middle.
            float side = MathF.Sign(door.LocalPosition.X);
            // Brings the corners of the skin into the door's space by adding its local position,
            // which holds as long as the skin is neither rotated nor scaled against the door.
            var skinMin = skin.Mesh!.Bounds.Min + skin.Transform.LocalPosition;
            var skinMax = skin.Mesh.Bounds.Max + skin.Transform.LocalPosition;
            var onDoor = decal.Mesh!.Vertices;
            // Multiplying by side makes outward positive on either flank. For a skin from x -0.05
            // to 0.02 on side -1 the limit is 0.05, so a vertex must lie beyond x -0.05.
            Assert.All(onDoor, v => Assert.True(side * v.X > MathF.Max(side * skinMin.X, side * skinMax.X), $"{v} is inside the door skin"));
            // The door's ends along Z, shifted by the door's position so that they can be compared
            // with the vertices of the body mesh.
            float doorRear = door.LocalPosition.Z + skinMin.Z, doorFront = door.LocalPosition.Z + skinMax.Z;
            Assert.Equal(doorRear, onDoor.Min(v => v.Z) + door.LocalPosition.Z, 3);
            Assert.Equal(doorFront, onDoor.Max(v => v.Z) + door.LocalPosition.Z, 3);

            // The body keeps only the band in front of and behind the door on that flank, so an open
            // door leaves no band behind, and the three stretches read as one texture.
            var flank = band.Mesh!.Vertices.Select((v, i) => (v, uv: band.Mesh.Uv[i])).Where(p => MathF.Sign(p.v.X) == side).ToList();
            // The margin of 0.001 lets vertices lie on the door's edges, where the stretches meet,
            // but none between them.
            Assert.DoesNotContain(flank, p => p.v.Z > doorRear + 0.001f && p.v.Z < doorFront - 0.001f);
            // Cuts at 0.35 and 0.7, say, give the values 0, 0.35, 0.7 and 1. If the door's piece
            // started at 0.4 instead, a fifth value would appear and the texture would be broken
            // at the gap. Rounding to three places merges values that differ by float error alone.
            var us = flank.Select(p => p.uv.X).Concat(decal.Mesh.Uv.Select(uv => uv.X)).Select(u => MathF.Round(u, 3)).Distinct().Order().ToList();
            Assert.Equal(4, us.Count);
            Assert.Equal((0f, 1f), (us[0], us[3]));
        }

        // The doors open with their part of the band on them.
        static Vector3 Middle(Transform door) => door.Find("Sticker")!.TransformPoint(door.Find("Sticker")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Center);
        var before = Middle(menu.doorLeft);
        m.Click("Canvas/BottomMenu/Garage");
        m.Click("Canvas/Door/OpenDoors");
        m.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(before, Middle(menu.doorLeft)) > 0.2f);

        // No sticker: none on the doors either.
        m.Click("Canvas/MainGarage/Stickers");
        // Entry 0 takes the sticker off. Entry 4 was seeded as owned, so the later tap on it wears
        // it again with no purchase.
        m.Click("Canvas/StickerPanel/List/0");
        Assert.False(menu.doorLeft.Find("Sticker")!.GameObject.ActiveInHierarchy);
        Assert.False(menu.doorRight.Find("Sticker")!.GameObject.ActiveInHierarchy);
        m.Click("Canvas/StickerPanel/List/4");
        Assert.True(menu.doorRight.Find("Sticker")!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Each entry must store its catalogue colour as the glow and also look different from the ones
    /// before it once the glow is added to the lens.
    /// </summary>
    [Fact]
    public void Each_headlight_colour_shows_on_the_lamps_as_a_colour_of_its_own()
    {
        using var m = new MenuHost();
        var g = Game.Menu.Garage.instance!;
        m.Click("Canvas/BottomMenu/Garage");
        m.Click("Canvas/MainGarage/HeadlightColor");
        // The glow is added on top of the lamp's own colour, here taken plainly lit: a lens that is
        // already white would show every choice as the same white.
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i < g.headlightColorData.colors.Count; i++)
        {
            m.Click("Canvas/HeadlightColorPanel/List/" + i);
            var lens = g.headlightMat.Color;
            var glow = g.headlightMat.GetColor(Material.GlowColorProperty);
            Assert.Equal(g.headlightColorData.colors[i], glow);
            // Turns a lit channel into a step from 0 to 20, so colours count as different only
            // when a channel differs by about a twentieth. A lens of 0.5 with a glow of 0.1 gives
            // 12; with a glow of 0.8 the sum is cut to 1 and gives 20.
            static int Lit(float lens, float glow) => (int)MathF.Round(Math.Clamp(lens + glow, 0f, 1f) * 20f);
            // Add returns false when the same triple is already in the set, which makes the first
            // look-alike fail with its index.
            Assert.True(seen.Add((Lit(lens.R, glow.R), Lit(lens.G, glow.G), Lit(lens.B, glow.B))), $"headlight colour {i} looks like another");
        }
    }

    /// <summary>
    /// Assigning the slider's value is enough to run its handler: the wheels and the store are read
    /// with no frame stepped in between.
    /// </summary>
    [Fact]
    public void A_camber_of_three_rolls_all_four_wheel_colliders_and_is_stored()
    {
        using var m = new MenuHost();
        var ui = UIManager.instance!;
        ui.camberSlider.Value = 3f;
        foreach (var wheel in Game.Menu.Garage.instance!.menuCar.wheels)
            Assert.Equal(3f, wheel.wheelCollider!.Transform.EulerAngles.Z, 2);
        Assert.Equal(3f, m.Prefs.GetFloat("Camber"));
    }

    /// <summary>
    /// Covers NaN and both infinities, one on each key. The stored value must be replaced by the
    /// default with exactly one warning that names the key in quotes.
    /// </summary>
    [Theory]
    [InlineData("Camber", float.NaN)]
    [InlineData("SuspensionFront", float.PositiveInfinity)]
    [InlineData("SuspensionBack", float.NegativeInfinity)]
    public void A_stored_float_that_is_not_a_number_shows_the_default_in_the_garage(string key, float stored)
    {
        using var m = new MenuHost(p => p.SetFloat(key, stored));
        m.Host.StepFrames(3);
        Assert.Single(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\""));
        var wheels = Game.Menu.Garage.instance!.menuCar.wheels;
        foreach (var wheel in wheels)
        {
            // Both settings are checked on each wheel whichever key was bad: a suspension distance
            // of 0.24 and a camber of 0.
            Assert.Equal(0.24f, wheel.wheelCollider!.SuspensionDistance, 4);
            Assert.Equal(0f, Rotation3.Wrap360(wheel.wheelCollider.Transform.LocalEulerAngles.Z), 2);
        }
        // Shows that the bad number has not spread through the suspension into the position of the
        // car.
        Assert.True(float.IsFinite(Game.Menu.Garage.instance.menuCar.Transform.Position.Y));
    }

    [Fact]
    public void The_garage_car_reset_on_its_turned_turntable_keeps_its_heading()
    {
        using var m = new MenuHost();
        m.Host.StepSeconds(1f);
        var car = Game.Menu.Garage.instance!.menuCar;
        var body = car.GetComponent<Rigidbody>()!;
        float heading = Rotation3.ToEuler(body.Rotation).Y;
        // A precondition of the test: at a heading of 0 a reset that wrongly turned the car back
        // to 0 would pass unnoticed.
        Assert.NotEqual(0f, Rotation3.Wrap360(heading), 0);
        car.ResetVehicle();
        m.Host.StepFrames(2);
        Assert.Equal(heading, Rotation3.ToEuler(body.Rotation).Y, 1);
        // The car's up axis must point within about 2.6 degrees of straight up, as the cosine of
        // that angle is 0.999.
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Rotation).Y > 0.999f);
    }

    /// <summary>
    /// The two values differ so that swapped axles would show. Wheels 0 and 1 follow the front
    /// slider, wheels 2 and 3 the back one.
    /// </summary>
    [Fact]
    public void The_suspension_sliders_set_each_axle_and_are_stored()
    {
        using var m = new MenuHost();
        var ui = UIManager.instance!;
        ui.suspensionFrontSlider.Value = 0.3f;
        ui.suspensionBackSlider.Value = 0.15f;
        var wheels = Game.Menu.Garage.instance!.menuCar.wheels;
        Assert.Equal(0.3f, wheels[0].wheelCollider!.SuspensionDistance, 4);
        Assert.Equal(0.3f, wheels[1].wheelCollider!.SuspensionDistance, 4);
        Assert.Equal(0.15f, wheels[2].wheelCollider!.SuspensionDistance, 4);
        Assert.Equal(0.15f, wheels[3].wheelCollider!.SuspensionDistance, 4);
        Assert.Equal(0.3f, m.Prefs.GetFloat("SuspensionFront"), 4);
        Assert.Equal(0.15f, m.Prefs.GetFloat("SuspensionBack"), 4);
    }

    [Fact]
    public void A_plate_shows_on_both_boards_and_clearing_it_leaves_them_up_with_no_text()
    {
        using var m = new MenuHost();
        var g = Game.Menu.Garage.instance!;
        var field = UIManager.instance!.plateInput;
        field.Text = "WH 2026";
        Assert.Equal("WH 2026", m.Prefs.GetString("CarPlate"));
        Assert.True(g.plateTextFront.GameObject.ActiveInHierarchy && g.plateTextBack.GameObject.ActiveInHierarchy);
        Assert.Equal("WH 2026", g.plateTextBack.Text);

        field.Text = "";
        // Clearing the field keeps the key. The fallback "x" in the next check would come back if
        // it were missing.
        Assert.True(m.Prefs.HasKey("CarPlate"));
        Assert.Equal("", m.Prefs.GetString("CarPlate", "x"));
        Assert.True(g.plateTextFront.GameObject.ActiveInHierarchy);
        Assert.Equal("", g.plateTextFront.Text);
    }

    /// <summary>
    /// Filling the fields at the start must not count as an edit: the key that was left out of the
    /// seed has to be still absent afterwards.
    /// </summary>
    [Fact]
    public void The_text_fields_open_on_the_stored_texts_and_starting_the_garage_stores_none_of_them()
    {
        using var m = new MenuHost(p =>
        {
            p.SetString("CarPlate", "WH 34");
            p.SetString("WindowTextFront", "SIDEWAYS");
        });
        var ui = UIManager.instance!;
        Assert.Equal("WH 34", ui.plateInput.Text);
        Assert.Equal("SIDEWAYS", ui.windowFrontInput.Text);
        Assert.Equal("", ui.windowBackInput.Text);
        Assert.False(m.Prefs.HasKey("WindowTextBack"));
    }

    /// <summary>
    /// The cases show a limit of 10 characters for the plate and 20 for the front window. Control
    /// characters, the zero-width space and the surrogate pair are dropped, while Turkish letters
    /// stay.
    /// </summary>
    [Theory]
    [InlineData("plate", "ABCDEFGHIJKLMNOP", "ABCDEFGHIJ")]
    [InlineData("plate", "AB\u0007C\tD\u200BE\n", "ABCDE")]
    [InlineData("plate", "ÇĞİÖŞÜ 34", "ÇĞİÖŞÜ 34")]
    [InlineData("front", "A front window banner far too long", "A front window banne")]
    [InlineData("back", "x\u0000y\uD83D\uDE00z", "xyz")]
    public void Text_fields_keep_printable_characters_up_to_their_limit_and_store_what_they_show(string which, string typed, string kept)
    {
        using var m = new MenuHost();
        var ui = UIManager.instance!;
        var (field, key, button) = which switch
        {
            "plate" => (ui.plateInput, "CarPlate", "CarPlate"),
            "front" => (ui.windowFrontInput, "WindowTextFront", "WindowTextFront"),
            _ => (ui.windowBackInput, "WindowTextBack", "WindowTextBack"),
        };
        // First way in: the text is assigned in one go. The same input is typed further down, and
        // both ways must end in the same text in the field and in the store.
        field.Text = typed;
        Assert.Equal(kept, field.Text);
        Assert.Equal(kept, m.Prefs.GetString(key));

        // Typed one key at a time, as a player would.
        m.Click("Canvas/BottomMenu/Garage");
        m.Click("Canvas/MainGarage/" + button);
        // Starts the typed run from a cleared field, then gives it the focus so that the key
        // presses reach it.
        field.Text = "";
        field.ActivateInputField();
        m.Host.InputDriver.Type(typed);
        m.Host.StepFrames(1);
        Assert.Equal(kept, field.Text);
        Assert.Equal(kept, m.Prefs.GetString(key));
    }

    /// <summary>
    /// An index of 99 lies past the end and -3 before the start; both show entry 0. The fallback
    /// applies to the display alone, so the numbers in the store must survive, even after leaving a
    /// panel.
    /// </summary>
    [Fact]
    public void A_stored_part_past_the_end_of_its_catalogue_shows_the_standard_part_says_so_once_and_keeps_the_stored_value()
    {
        using var m = OpenWheels(p => { p.SetInt("Spoiler", 99); p.SetInt("CarColor", -3); });
        var g = Game.Menu.Garage.instance!;
        Assert.Equal(0, g.spoilerIndex);
        Assert.Equal(0, g.carColorIndex);
        Assert.True(g.spoilers[0]!.ActiveSelf);
        // The warning is counted here and again after Back, so a second look at the stored part
        // must not repeat it.
        Assert.Equal(1, Log.Recent.Count(e => e.Message.Contains("Stored Spoiler 99", StringComparison.Ordinal)));

        m.Click("Canvas/WheelPanel/Back");
        Assert.Equal(99, m.Prefs.GetInt("Spoiler"));
        Assert.Equal(-3, m.Prefs.GetInt("CarColor"));
        Assert.Equal(1, Log.Recent.Count(e => e.Message.Contains("Stored Spoiler 99", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Other tests reach entries by paths such as "List/3", which works only while the name of an
    /// entry equals its position in the list.
    /// </summary>
    [Fact]
    public void Every_list_button_but_the_first_carries_a_lock_named_by_its_index()
    {
        using var m = new MenuHost();
        foreach (var panel in new[] { "WheelPanel", "CarColorPanel", "WindowColorPanel", "SpoilerPanel", "ScoopPanel", "StickerPanel", "ExhaustPanel", "HornPanel", "CarCoverPanel", "HeadlightColorPanel" })
        {
            var list = m.Get("Canvas/" + panel + "/List").Transform;
            Assert.True(list.ChildCount >= 6, panel);
            for (int i = 0; i < list.ChildCount; i++)
            {
                var entry = list.GetChild(i).GameObject;
                Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.Name);
                var images = entry.GetComponentsInChildren<Image>(includeInactive: true);
                // Entry 0 has two images; the others have a third, which carries the Lock
                // component.
                Assert.Equal(i == 0 ? 2 : 3, images.Count);
                // The count is tested first so that entry 0, with two images, is never indexed at
                // 2; both sides are then false for it and true for the rest.
                Assert.Equal(i != 0, images.Count > 2 && images[2].GetComponent<Game.Menu.Lock>() is not null);
            }
        }
    }
}

/// <summary>
/// Runs the preview sequence over the part kinds other than wheels, which GarageTests follows in
/// more detail.
/// </summary>
public class PartPreviewTests
{
    /// <summary>
    /// Each row gives the button in the main garage, the panel it opens and the name of the part
    /// kind. The last must match both a case in Shown and the text of Garage.currentPart.
    /// </summary>
    public static TheoryData<string, string, string> Panels => new()
    {
        { "CarColor", "CarColorPanel", "CarColor" },
        { "WindowColor", "WindowColorPanel", "WindowColor" },
        { "HeadlightColor", "HeadlightColorPanel", "HeadlightColor" },
        { "Spoilers", "SpoilerPanel", "Spoiler" },
        { "Scoops", "ScoopPanel", "Scoop" },
        { "Exhausts", "ExhaustPanel", "Exhaust" },
        { "Stickers", "StickerPanel", "Sticker" },
        { "CarCover", "CarCoverPanel", "CarCover" },
        { "Horns", "HornPanel", "Horn" },
    };

    /// <summary>What the car shows for a kind, as something comparable.</summary>
    private static object? Shown(Game.Menu.Garage g, string kind) => kind switch
    {
        "CarColor" => g.carBody.Color,
        "WindowColor" => g.carWindow.Color,
        "HeadlightColor" => g.headlightMat.GetColor(Material.GlowColorProperty),
        "Spoiler" => g.spoilers.FindIndex(o => o is { ActiveSelf: true }),
        "Scoop" => g.scoops.FindIndex(o => o is { ActiveSelf: true }),
        "Exhaust" => g.exhausts.FindIndex(o => o is { ActiveSelf: true }),
        "Sticker" => g.sticker.ActiveSelf ? g.sticker.GetComponent<MeshRenderer>()!.Material!.MainTexture : null,
        "CarCover" => g.carBody.MainTexture,
        "Horn" => g.soundObject!.GetComponent<AudioSource>()?.Clip,
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Nothing is seeded, so entry 3 is not owned and a tap on it can only preview. The look before
    /// the tap must differ from the preview and return after Back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_part_panel_previews_an_unowned_entry_offers_it_and_puts_the_stored_one_back(string button, string panel, string kind)
    {
        using var m = new MenuHost();
        var g = Game.Menu.Garage.instance!;
        m.Click("Canvas/BottomMenu/Garage");
        m.Click("Canvas/MainGarage/" + button);
        m.Host.StepSeconds(0.5f);
        var stored = Shown(g, kind);
        var before = StoreSnapshot.Take(m.Prefs);

        m.Click($"Canvas/{panel}/List/3");
        // The horn is left out of the look comparison here and after Back; for it the test rests
        // on the offer, the current part and the unchanged store.
        if (kind != "Horn") Assert.NotEqual(stored, Shown(g, kind));
        Assert.True(UIManager.instance!.buyObject.ActiveSelf);
        // The garage must remember which kind and which index is on offer.
        Assert.Equal(Game.Menu.Garage.instance!.currentPart.ToString(), kind);
        Assert.Equal(3, g.currentPartIndex);

        m.Click($"Canvas/{panel}/Back");
        m.Host.StepSeconds(0.3f);
        Assert.False(UIManager.instance.buyObject.ActiveSelf);
        if (kind != "Horn") Assert.Equal(stored, Shown(g, kind));
        Assert.Equal(before, StoreSnapshot.Take(m.Prefs));
    }
}

public class GarageTileTests
{
    private const string Wheels = "Canvas/WheelPanel/";

    /// <summary>
    /// Waits a further 0.3 s after the panel click, so the labels are read with the panel settled.
    /// The caller disposes the host.
    /// </summary>
    private static MenuHost OpenWheels(Action<PreferenceStore>? seed = null)
    {
        var m = new MenuHost(seed);
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/MainGarage/Wheels");
        m.Host.StepSeconds(0.3f);
        return m;
    }

    /// <summary>
    /// The purse holds exactly the price of entry 2, so the purchase later in the test succeeds.
    /// </summary>
    [Fact]
    public void Tiles_show_the_name_the_price_until_owned_and_mark_the_worn_entry()
    {
        int price = Content.CarCatalogues.Shared.priceData.wheels[2];
        using var m = OpenWheels(p => p.SetInt("money", price));
        Assert.Equal("Standard", m.Get<Text>(Wheels + "Labels/0/Name").Value);
        Assert.Equal("Split Six", m.Get<Text>(Wheels + "Labels/2/Name").Value);
        Assert.False(m.Active(Wheels + "Labels/0/Price"));
        Assert.True(m.Active(Wheels + "Labels/2/Price"));
        // The tile's price is compared in the culture the test runs under, so its separators may
        // differ from one machine to the next.
        Assert.Equal(price.ToString("n0", System.Globalization.CultureInfo.CurrentCulture), m.Get<Text>(Wheels + "Labels/2/Price/Value").Value);
        Assert.True(m.Active(Wheels + "Labels/0/Equipped"));
        Assert.False(m.Active(Wheels + "Labels/2/Equipped"));

        // A preview is not worn; a purchase is.
        m.Click(Wheels + "List/2");
        Assert.True(m.Active(Wheels + "Labels/0/Equipped"));
        // The purchase must hide the price and move the mark from entry 0 to entry 2 within the
        // click, with no frame stepped.
        m.Click("Canvas/BuyPanel/Buy");
        Assert.False(m.Active(Wheels + "Labels/2/Price"));
        Assert.True(m.Active(Wheels + "Labels/2/Equipped"));
        Assert.False(m.Active(Wheels + "Labels/0/Equipped"));
    }

    /// <summary>
    /// The mark has to agree with the car: an index the catalogue does not have is shown as entry
    /// 0, so entry 0 carries the mark.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void A_stored_entry_outside_the_catalogue_marks_entry_0_as_the_garage_shows_it(int stored)
    {
        using var m = OpenWheels(p => p.SetInt("Wheel", stored));
        Assert.True(m.Active(Wheels + "Labels/0/Equipped"));
    }

    [Fact]
    public void Tile_names_follow_the_language()
    {
        using var m = OpenWheels();
        // Switched while the panel is already open; the labels have one frame to follow.
        Localization.Language = "Turkish";
        m.Host.StepFrames(1);
        Assert.Equal("Çift Altılı", m.Get<Text>(Wheels + "Labels/2/Name").Value);
        Assert.Equal("Standart", m.Get<Text>(Wheels + "Labels/0/Name").Value);
    }

    /// <summary>
    /// Needs no menu: it compares the language tables with the entry counts of the shared
    /// catalogue, so a part added without a name in either language fails here and the message
    /// gives the missing key.
    /// </summary>
    [Fact]
    public void Every_entry_of_every_list_has_a_name_in_both_languages()
    {
        var english = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Table("English")))!;
        var turkish = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Table("Turkish")))!;
        var c = Content.CarCatalogues.Shared;
        (PartType kind, int count)[] lists =
        {
            (PartType.Wheel, c.wheelData.objects.Count), (PartType.Spoiler, c.spoilerData.objects.Count), (PartType.Scoop, c.scoopData.objects.Count),
            (PartType.Exhaust, c.exhaustData.objects.Count), (PartType.CarColor, c.carColorData.colors.Count), (PartType.WindowColor, c.windowColorData.colors.Count),
            (PartType.HeadlightColor, c.headlightColorData.colors.Count), (PartType.Sticker, c.stickerData.textures.Count),
            (PartType.CarCover, c.coverData.textures.Count), (PartType.Horn, c.hornData.audioClips.Count),
        };
        foreach (var (kind, count) in lists)
            for (int i = 0; i < count; i++)
            {
                var key = Content.PartNames.Key(kind, i);
                Assert.True(english.ContainsKey(key), key);
                Assert.True(turkish.ContainsKey(key), key);
            }
    }

    /// <summary>
    /// Finds the table in the source tree, not among the build output, by climbing from the test
    /// binaries' folder to the first one that holds Wheelhouse.slnx.
    /// </summary>
    private static string Table(string language)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Wheelhouse.slnx"))) dir = dir.Parent;
        // If no folder up to the root holds the solution, dir is null here and the test ends with
        // an exception.
        return Path.Combine(dir!.FullName, "src", "Wheelhouse.Game", "content", "localization", language + ".json");
    }
}

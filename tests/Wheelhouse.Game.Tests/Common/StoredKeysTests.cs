/*
 * Checks that StoredKeys knows the preference keys the game uses. Two tests look at the table
 * itself, its key format and its fixed entries. The long one plays through garage, settings, gifts
 * and a drift run while a hook collects the keys in use, then holds them against the table. A new
 * stored key reached on that path must be added to StoredKeys or the test fails.
 */
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Tests.Menu;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Common;

public class StoredKeysTests
{
    /// <summary>
    /// Matching is case-sensitive. A part name stands alone or is followed by a plain index, so
    /// Wheel12 passes, while a leading zero, a sign, a space or a letter after the name is refused.
    /// </summary>
    [Theory]
    [InlineData("money", true)]
    [InlineData("_ABS", true)]
    [InlineData("Spoiler", true)]
    [InlineData("Wheel12", true)]
    [InlineData("WindowTextBack", true)]
    [InlineData("Money", false)]
    [InlineData("Wheel", true)]
    [InlineData("Wheelx", false)]
    [InlineData("Wheel-1", false)]
    [InlineData("Wheel012", false)]
    [InlineData("Spoiler 3", false)]
    [InlineData("", false)]
    public void A_key_is_known_when_it_is_fixed_or_formed_from_a_part_kind(string key, bool known)
        => Assert.Equal(known, StoredKeys.IsKnown(key));

    [Fact]
    public void The_package_keys_come_from_the_package()
    {
        Assert.Contains(MobileControls.ControlKey, StoredKeys.Fixed);
        Assert.Contains(MobileControls.AutoGearKey, StoredKeys.Fixed);
        Assert.Contains(VehicleDashboard.AbsKey, StoredKeys.Fixed);
        Assert.Contains(VehicleDashboard.SteeringHelperKey, StoredKeys.Fixed);
        // A key listed twice would make the distinct count smaller.
        Assert.Equal(StoredKeys.Fixed.Count, StoredKeys.Fixed.Distinct().Count());
    }

    /// <summary>
    /// Pairs each garage tab with the panel it opens. The names are spelled out because one does
    /// not follow from the other: Wheels opens WheelPanel, but CarColor opens CarColorPanel.
    /// </summary>
    private static readonly (string Tab, string Panel)[] ListTabs =
    [
        ("Wheels", "WheelPanel"), ("CarColor", "CarColorPanel"), ("WindowColor", "WindowColorPanel"), ("Spoilers", "SpoilerPanel"),
        ("Scoops", "ScoopPanel"), ("Stickers", "StickerPanel"), ("Exhausts", "ExhaustPanel"), ("Horns", "HornPanel"),
        ("CarCover", "CarCoverPanel"), ("HeadlightColor", "HeadlightColorPanel"),
    ];

    [Fact]
    public void Every_key_a_menu_garage_and_drift_play_through_uses_is_in_the_table()
    {
        // The hook is set before the menu loads, so keys used during loading are collected too.
        // The seeded money pays for the purchases below.
        var used = new HashSet<string>(StringComparer.Ordinal);
        using var m = new MenuHost(seed: p => p.SetInt("money", 10_000_000), beforeLoad: h => h.Prefs.KeyUsed = k => used.Add(k));
        m.Host.StepSeconds(0.5f);

        // The garage: buy entry 1 of every list, move the sliders, write the texts.
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.3f);
        foreach (var (tab, panel) in ListTabs)
        {
            m.Click("Canvas/MainGarage/" + tab);
            m.Host.StepSeconds(0.3f);
            m.Click($"Canvas/{panel}/List/1");
            // The buy panel is clicked only if it opened, so an entry that applies without it does
            // not stop the loop.
            if (m.Active("Canvas/BuyPanel")) m.Click("Canvas/BuyPanel/Buy");
            m.Click($"Canvas/{panel}/Back");
            m.Host.StepSeconds(0.3f);
        }
        // Values are set straight on the controls, which must raise their change events for the
        // keys to be stored.
        var ui = UIManager.instance!;
        ui.camberSlider.Value = 2f;
        ui.suspensionFrontSlider.Value = 0.3f;
        ui.suspensionBackSlider.Value = 0.2f;
        ui.plateInput.Text = "WH 1";
        ui.windowFrontInput.Text = "FRONT";
        ui.windowBackInput.Text = "BACK";
        m.Click("Canvas/MainGarage/Back");
        m.Host.StepSeconds(0.3f);

        // Settings and gifts.
        m.Click("Canvas/BottomMenu/Settings");
        m.Host.StepSeconds(0.3f);
        foreach (var button in new[] { "Transmission", "Sound", "Joystick", "Language" }) m.Click("Canvas/SettingsPanel/" + button);
        m.Click("Canvas/SettingsPanel/Close");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/BottomMenu/Gifts");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/GiftPanel/Youtube");
        m.Host.StepSeconds(0.3f);

        // A drift run with the dashboard switches, paid out, and back to the menu.
        m.Host.LoadScene(GameScenes.Drift);
        // The dashboard buttons are clicked only once the player's vehicle exists.
        Assert.True(m.Host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f));
        foreach (var button in new[] { "ABS", "TCS", "ESP", "SH", "ControlType", "Gearbox" })
            m.Click("Canvas/Controls/Dashboard/" + button);
        // Ends the run by a direct call, so no driving is needed to reach the payout.
        GameManagerDrift.instance!.CompletedDrift();
        m.Host.StepSeconds(0.5f);
        m.Click("Canvas/CompletedPanel/Menu");
        Assert.True(m.Host.StepUntil(() => m.Host.ActiveScene.BuildIndex == GameScenes.Menu, 5f));
        m.Host.StepSeconds(0.5f);

        // This check would pass on an empty set, so the one after it demands keys from the menu,
        // the garage and the drift run.
        Assert.All(used, k => Assert.True(StoredKeys.IsKnown(k), $"'{k}' is not in the table of stored keys"));
        // The run went through the places that store things.
        Assert.Superset(new HashSet<string>
        {
            StoredKeys.Money, StoredKeys.Sfx, StoredKeys.Language, StoredKeys.AutoGear, StoredKeys.Control, StoredKeys.Abs,
            "Wheel1", "Horn", "Camber", "CarPlate", "WindowTextBack",
        }, used);
    }
}

/*
 * Clicks through the menu's settings panel and checks each choice in up to three places: the
 * stored preference, the widgets held by UIManager.instance and, for the language, the visible
 * labels. The restart test runs two MenuHosts in turn over one temporary folder, so the second
 * starts from what the first saved there. The other tests seed the preferences through MenuHost's
 * callback and look at what the menu makes of them.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Tests.Menu;

namespace Wheelhouse.Game.Tests.Extras;

public class SettingsTests
{
    private const string Panel = "Canvas/SettingsPanel/";

    /// <summary>
    /// Returns the index of the control image that is not white, or -1 when all are white. The
    /// assert inside fails on a second tinted image, so any index returned also proves that no
    /// other button is highlighted.
    /// </summary>
    private static int Highlighted(UIManager ui)
    {
        int found = -1;
        for (int i = 0; i < ui.controlImgs.Length; i++)
            if (ui.controlImgs[i].Color != Color.White) { Assert.Equal(-1, found); found = i; }
        return found;
    }

    [Fact]
    public void Every_choice_is_stored_at_once_shown_and_kept_after_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wheelhouse-settings-" + Guid.NewGuid().ToString("N"));
        using (var m = new MenuHost(directory: folder))
        {
            m.Click("Canvas/BottomMenu/Settings");
            var ui = UIManager.instance!;
            m.Click(Panel + "Transmission");
            // The default of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, m.Prefs.GetInt("_AutoGear", -1));
            Assert.True(ui.gearCheckmark.GameObject.ActiveSelf);
            m.Click(Panel + "Sound");
            Assert.Equal(0, m.Prefs.GetInt("sfx", -1));
            Assert.False(ui.soundCheckmark.GameObject.ActiveSelf);
            m.Click(Panel + "Joystick");
            Assert.Equal(3, m.Prefs.GetInt("_Control"));
            Assert.Equal(3, Highlighted(ui));
            m.Click(Panel + "Language");
            Assert.Equal(1, m.Prefs.GetInt("language"));
            Assert.Equal("Turkish", Localization.Language);
            Assert.Same(ui.spriteTr, ui.languageImg.Sprite);
            Assert.Equal("Ayarlar", m.Get<Text>(Panel + "Title").Value);
            m.Host.StepFrames(1);
        }

        using (var again = new MenuHost(directory: folder))
        {
            var ui = UIManager.instance!;
            Assert.Equal(0, again.Prefs.GetInt("_AutoGear", -1));
            Assert.True(ui.gearCheckmark.GameObject.ActiveSelf);
            Assert.False(ui.soundCheckmark.GameObject.ActiveSelf);
            Assert.Equal(3, Highlighted(ui));
            Assert.Equal(3, again.Prefs.GetInt("_Control"));
            Assert.Equal("Turkish", Localization.Language);
            Assert.Equal("OYNA", again.Get<Text>("Canvas/BottomMenu/Play/Label").Value);

            // The same buttons now toggle the restored values back, from 0, 0 and 1 to 1, 1 and 0.
            // A panel that ignored the stored choices would write 0, 0 and 1 again, as in the
            // first run.
            again.Click("Canvas/BottomMenu/Settings");
            again.Click(Panel + "Transmission");
            again.Click(Panel + "Sound");
            again.Click(Panel + "Language");
            Assert.Equal(1, again.Prefs.GetInt("_AutoGear"));
            Assert.Equal(1, again.Prefs.GetInt("sfx"));
            Assert.Equal(0, again.Prefs.GetInt("language", -1));
            Assert.Equal("PLAY", again.Get<Text>("Canvas/BottomMenu/Play/Label").Value);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("Touch", 0)]
    [InlineData("Gyro", 1)]
    [InlineData("Steering", 2)]
    [InlineData("Joystick", 3)]
    public void Each_control_button_stores_its_type_and_highlights_only_itself(string button, int type)
    {
        // Starts from a type other than the one under test (2 for Touch, 0 for the rest), so the
        // checks cannot pass unless the click changes something.
        using var m = new MenuHost(p => p.SetInt("_Control", type == 0 ? 2 : 0));
        m.Click("Canvas/BottomMenu/Settings");
        m.Click(Panel + button);
        Assert.Equal(type, m.Prefs.GetInt("_Control", -1));
        Assert.Equal(type, Highlighted(UIManager.instance!));
    }

    [Fact]
    public void Stored_values_outside_their_range_leave_the_panel_as_it_was()
    {
        // Neither 7 nor 9 names a choice: no control is highlighted, the English sprite stays
        // although defaultLanguage is 1, and the stored numbers are not rewritten.
        using var m = new MenuHost(p => { p.SetInt("language", 7); p.SetInt("defaultLanguage", 1); p.SetInt("_Control", 9); });
        var ui = UIManager.instance!;
        Assert.Equal(-1, Highlighted(ui));
        Assert.Equal(9, m.Prefs.GetInt("_Control"));
        Assert.Equal(7, m.Prefs.GetInt("language"));
        Assert.Same(ui.spriteEng, ui.languageImg.Sprite);
    }

    [Fact]
    public void The_settings_set_the_master_volume_to_full()
    {
        // Sound is stored as off and the volume must still be 1, so in the menu muting does not go
        // through the master volume. In the free scenes the same key does bring it to 0.
        using var m = new MenuHost(p => p.SetInt("sfx", 0));
        Assert.Equal(1f, AudioListener.Volume);
    }
}

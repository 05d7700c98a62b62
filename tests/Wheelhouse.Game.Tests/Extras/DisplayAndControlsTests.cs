/*
 * Opens the menu's settings and works the display rows and the controls screen by clicks and keys,
 * as a player would. OpenSettings builds the menu host, with a seeded store where a test needs
 * one, and each test goes on from there to one of the two panels. A choice shows up in up to three
 * places that have to agree: the row's label, the stored preference and the live value in
 * Application.Window or KeyBindings. The tests change a row and then compare these.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Tests.Menu;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Extras;

public class DisplayAndControlsTests
{
    /// <summary>
    /// The seed is handed to the host's constructor, so the stored values are in place before the
    /// settings are opened. The 0.35 s afterwards give the panel time to open.
    /// </summary>
    private static MenuHost OpenSettings(Action<PreferenceStore>? seed = null)
    {
        var m = new MenuHost(seed);
        m.Click("Canvas/BottomMenu/Settings");
        m.Host.StepSeconds(0.35f);
        return m;
    }

    /// <summary>
    /// Reads a row's current value from its child named Label. The caption naming a controls row is
    /// a different object, beside the row, whose name is the action followed by Label.
    /// </summary>
    private static string Label(MenuHost m, string path) => m.Get<Text>(path + "/Label").Value;

    [Theory]
    [InlineData(KeyCode.H)]
    [InlineData(KeyCode.Q)]
    [InlineData(KeyCode.X)]
    [InlineData(KeyCode.F2)]
    public void A_key_the_game_keeps_for_its_hud_cannot_take_a_driving_action_nor_be_read_from_the_store(KeyCode key)
    {
        using var m = OpenSettings(p => p.SetInt(KeyBindings.StoredKey(DrivingAction.Brake), (int)key));
        // The store holds a key reserved for the HUD, so reading the binding passes over it and
        // gives the default.
        Assert.Equal(KeyCode.DownArrow, KeyBindings.Get(DrivingAction.Brake));

        m.Click("Canvas/SettingsPanel/ControlsButton");
        // Enter presses the focused row, which is Throttle when the screen opens, and that starts
        // the wait for a key.
        m.Host.PressKey(KeyCode.Enter);
        var screen = m.Get<ControlsScreen>("Canvas/ControlsPanel");
        Assert.True(screen.Capturing);
        m.Host.PressKey(key);

        // A refused key does not end the wait; the screen goes on listening and the old binding
        // stays.
        Assert.True(screen.Capturing);
        Assert.Equal(KeyCode.UpArrow, KeyBindings.Get(DrivingAction.Throttle));
        // Set refuses the key as well, so the rule holds for callers that do not go through the
        // screen.
        Assert.False(KeyBindings.Set(DrivingAction.Throttle, key));
    }

    [Fact]
    public void The_display_rows_take_effect_at_once_and_are_stored()
    {
        using var m = OpenSettings();
        m.Click("Canvas/SettingsPanel/DisplayButton");
        var window = Application.Window;
        Assert.Equal("Windowed", Label(m, "Canvas/DisplayPanel/WindowMode"));
        Assert.Equal("1280 x 720", Label(m, "Canvas/DisplayPanel/WindowSize"));
        Assert.Equal("High", Label(m, "Canvas/DisplayPanel/Graphics"));

        m.Click("Canvas/DisplayPanel/WindowMode");
        Assert.Equal(WindowMode.Borderless, window.Mode);
        Assert.Equal(1, m.Prefs.GetInt(StoredKeys.WindowMode));
        Assert.Equal("Borderless full screen", Label(m, "Canvas/DisplayPanel/WindowMode"));

        m.Click("Canvas/DisplayPanel/WindowSize");
        Assert.Equal((1600, 900), (window.WindowedWidth, window.WindowedHeight));
        Assert.Equal((1600, 900), (m.Prefs.GetInt(StoredKeys.WindowWidth), m.Prefs.GetInt(StoredKeys.WindowHeight)));
        // From 1600 x 900 the first click goes to one larger size and the second wraps round.
        m.Click("Canvas/DisplayPanel/WindowSize");
        m.Click("Canvas/DisplayPanel/WindowSize");
        // Past the largest size comes the smallest.
        Assert.Equal("1024 x 576", Label(m, "Canvas/DisplayPanel/WindowSize"));

        m.Click("Canvas/DisplayPanel/Graphics");
        Assert.Equal(GraphicsQuality.Low, window.Quality);
        // The fallback of -1 tells a stored 0 from a key that was never written. Low is 0, so a
        // fallback of 0 would hide a missing write.
        Assert.Equal(0, m.Prefs.GetInt(StoredKeys.GraphicsQuality, -1));
        Assert.Equal("Low", Label(m, "Canvas/DisplayPanel/Graphics"));

        // The camera's shake on knocks and the ghost of the best run: on until switched off, and back.
        foreach (var (row, key) in new[] { ("CameraShake", StoredKeys.CameraShake), ("Ghosts", StoredKeys.Ghosts) })
        {
            // Nothing has been stored for the row yet, so this is its default.
            Assert.Equal("On", Label(m, "Canvas/DisplayPanel/" + row));
            m.Click("Canvas/DisplayPanel/" + row);
            Assert.Equal(0, m.Prefs.GetInt(key, -1));
            Assert.Equal("Off", Label(m, "Canvas/DisplayPanel/" + row));
            m.Click("Canvas/DisplayPanel/" + row);
            Assert.Equal(1, m.Prefs.GetInt(key, -1));
        }

        // The city's traffic and people: light at first, then normal, heavy, off and round again.
        Assert.Equal("Light", Label(m, "Canvas/DisplayPanel/CityLife"));
        // The row steps through the stored numbers in order and wraps after 3: from 1 to 2, 3, 0
        // and back to 1.
        foreach (var (stored, shown) in new[] { (2, "Normal"), (3, "Heavy"), (0, "Off"), (1, "Light") })
        {
            m.Click("Canvas/DisplayPanel/CityLife");
            Assert.Equal(stored, m.Prefs.GetInt(StoredKeys.CityLife, -1));
            Assert.Equal(shown, Label(m, "Canvas/DisplayPanel/CityLife"));
        }
    }

    /// <summary>
    /// Each list holds the labels after successive clicks, starting from a window of 1280 x 720. On
    /// a 1366 x 768 monitor 1600 x 900 does not fit, so the first click already wraps to 1024 x
    /// 576. A size equal to the monitor's still counts as fitting.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, new[] { "1024 x 576", "1280 x 720", "1024 x 576" })]
    [InlineData(1280, 720, new[] { "1024 x 576", "1280 x 720", "1024 x 576" })]
    [InlineData(1600, 900, new[] { "1600 x 900", "1024 x 576", "1280 x 720" })]
    // A monitor smaller than every size: the smallest, as near as there is.
    [InlineData(800, 600, new[] { "1024 x 576", "1024 x 576" })]
    public void Only_window_sizes_that_fit_the_monitor_are_offered(int monitorWidth, int monitorHeight, string[] offered)
    {
        using var m = OpenSettings();
        // The monitor's size can be set only on the in-memory window settings, hence the type
        // check. It is set before the display panel is opened.
        var window = Assert.IsType<MemoryWindowSettings>(Application.Window);
        window.MonitorSize = (monitorWidth, monitorHeight);
        m.Click("Canvas/SettingsPanel/DisplayButton");
        var seen = new List<string>();
        foreach (var _ in offered)
        {
            m.Click("Canvas/DisplayPanel/WindowSize");
            seen.Add(Label(m, "Canvas/DisplayPanel/WindowSize"));
        }
        Assert.Equal(offered, seen);
    }

    [Fact]
    public void The_back_action_closes_the_display_rows_and_leaves_the_settings_open()
    {
        using var m = OpenSettings();
        m.Click("Canvas/SettingsPanel/DisplayButton");
        // Each press of the back key closes one layer, the display rows first and the settings
        // beneath them second.
        m.Host.PressKey(KeyCode.Backspace);
        Assert.False(m.Active("Canvas/DisplayPanel"));
        Assert.True(m.Active("Canvas/SettingsPanel"));
        m.Host.PressKey(KeyCode.Backspace);
        // The settings panel takes a moment to close, so it is checked only after this wait.
        m.Host.StepSeconds(0.35f);
        Assert.False(m.Active("Canvas/SettingsPanel"));
    }

    [Fact]
    public void A_driving_key_is_rebound_from_the_keyboard_and_shown()
    {
        using var m = OpenSettings();
        m.Click("Canvas/SettingsPanel/ControlsButton");
        // Opening the screen puts the focus on the first row, and the Enter below depends on that.
        Assert.Equal("Canvas/ControlsPanel/Throttle".Split('/').Last(), EventSystem.Current.FocusedObject!.Name);
        Assert.Equal("Up arrow", Label(m, "Canvas/ControlsPanel/Throttle"));

        m.Host.PressKey(KeyCode.Enter);
        var screen = m.Get<ControlsScreen>("Canvas/ControlsPanel");
        Assert.True(screen.Capturing);
        Assert.Equal("Press a key...", Label(m, "Canvas/ControlsPanel/Throttle"));
        // While waiting, an arrow is a key to bind, not a move.
        m.Host.PressKey(KeyCode.Alpha7);
        Assert.False(screen.Capturing);
        Assert.Equal("7", Label(m, "Canvas/ControlsPanel/Throttle"));
        Assert.Equal((int)KeyCode.Alpha7, m.Prefs.GetInt(KeyBindings.StoredKey(DrivingAction.Throttle)));
        // The focus returns to the same row after the capture, so the arrow key below starts from
        // Throttle.
        Assert.Equal("Canvas/ControlsPanel/Throttle".Split('/').Last(), EventSystem.Current.FocusedObject!.Name);

        // Escape while waiting keeps the key.
        m.Host.PressKey(KeyCode.DownArrow);
        // The arrow moved the focus on to Brake, so it is Brake's key that Enter now asks for.
        m.Host.PressKey(KeyCode.Enter);
        Assert.True(screen.Capturing);
        m.Host.PressKey(KeyCode.Escape);
        Assert.False(screen.Capturing);
        Assert.Equal(KeyCode.DownArrow, KeyBindings.Get(DrivingAction.Brake));
        Assert.Equal("Down arrow", Label(m, "Canvas/ControlsPanel/Brake"));

        // Throttle is still bound to 7 here, so the reset has something to undo.
        m.Click("Canvas/ControlsPanel/Reset");
        Assert.Equal("Up arrow", Label(m, "Canvas/ControlsPanel/Throttle"));
        Assert.Equal(KeyCode.UpArrow, KeyBindings.Get(DrivingAction.Throttle));
    }

    [Fact]
    public void The_controls_screen_lists_every_driving_action_and_the_fixed_keys()
    {
        using var m = OpenSettings();
        // Clears what building the menu logged, so that only warnings from opening the controls
        // screen count.
        Log.ClearRecent();
        m.Click("Canvas/SettingsPanel/ControlsButton");
        // A key with no translated name is written plainly; that is no missing text.
        Assert.DoesNotContain(Log.Recent, e => e.Level >= LogLevel.Warning);
        foreach (var action in KeyBindings.Actions)
        {
            Assert.True(m.Active("Canvas/ControlsPanel/" + action), $"no row for {action}");
            // A caption equal to its own lookup key would mean that no text was found for the
            // action.
            Assert.NotEqual(ControlsScreen.LabelKey(action), m.Get<Text>($"Canvas/ControlsPanel/{action}Label").Value);
        }
        // The written guide has to name the default key of each action, so a changed default needs
        // docs/controls.md changed with it.
        var docs = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "controls.md"));
        foreach (var action in KeyBindings.Actions)
            Assert.Contains(KeyNames.Of(KeyBindings.Default(action)), docs);
        foreach (var key in new[] { "Escape", "F11", "Backspace", "Tab", "Enter" }) Assert.Contains(key, docs);
    }

    [Fact]
    public void Key_names_are_written_in_the_chosen_language()
    {
        // The language is seeded before the menu starts. The first two names come out translated,
        // while Left Shift has no translation and is written plainly.
        using var m = OpenSettings(p => { p.SetInt("defaultLanguage", 1); p.SetInt("language", 1); });
        m.Click("Canvas/SettingsPanel/ControlsButton");
        Assert.Equal("Yukarı ok", Label(m, "Canvas/ControlsPanel/Throttle"));
        Assert.Equal("Boşluk", Label(m, "Canvas/ControlsPanel/Handbrake"));
        Assert.Equal("Left Shift", Label(m, "Canvas/ControlsPanel/ShiftUp"));
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds Wheelhouse.slnx. Above the
        // drive's root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Wheelhouse.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository root");
    }
}

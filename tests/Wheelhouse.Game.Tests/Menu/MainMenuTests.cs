/*
 * Runs the start menu without a window and checks its panels, texts, stored values and scene
 * changes. A test creates a MenuHost, where needed with a seeded store or a system language, then
 * clicks widgets by path or presses keys, steps frames or seconds, and reads the result. Panels
 * slide, so time has to be stepped before a position or a closed panel is checked. The managers
 * are reached through static instances, which must be read after the host exists and again after a
 * scene change. The pointer test at the end taps pixel positions instead of paths.
 */
using System.Numerics;
using System.Text.Json;
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Game.Tests.Menu;

public class MainMenuTests
{
    [Fact]
    public void A_fresh_store_shows_no_coins_the_standard_car_and_the_default_settings()
    {
        using var m = new MenuHost();
        m.Host.StepFrames(5);

        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
        var ui = UIManager.instance!;
        Assert.Equal("0", ui.moneyText.Value);
        Assert.Equal(0, ui.Money);

        var g = Game.Menu.Garage.instance!;
        Assert.All(new[] { g.wheelIndex, g.carColorIndex, g.windowIndex, g.spoilerIndex, g.scoopIndex, g.stickerIndex, g.exhaustIndex, g.carCoverIndex, g.headlightIndex },
            i => Assert.Equal(0, i));
        Assert.Equal(0.24f, g.suspensionFront);
        Assert.Equal(0.24f, g.suspensionBack);
        Assert.False(g.sticker.ActiveSelf);
        Assert.Null(g.carBody.MainTexture);
        Assert.False(g.plateTextFront.GameObject.ActiveInHierarchy);
        Assert.True(g.wheelsFR[0]!.ActiveSelf);
        Assert.Equal(g.carColorData.colors[0], g.carBody.Color);

        Assert.Equal(Color.White, ui.controlImgs[1].Color);
        Assert.NotEqual(Color.White, ui.controlImgs[0].Color);
        Assert.True(ui.soundCheckmark.GameObject.ActiveSelf);
        Assert.False(ui.gearCheckmark.GameObject.ActiveSelf);
        Assert.Same(ui.spriteEng, ui.languageImg.Sprite);
        // The fallback of -1 shows that the key was really written: a missing one would not read
        // as 0.
        Assert.Equal(0, m.Prefs.GetInt("language", -1));
    }

    [Fact]
    public void First_run_on_a_Turkish_system_shows_every_text_in_Turkish()
    {
        using var m = new MenuHost(systemLanguage: "Turkish");
        m.Host.StepFrames(2);
        Assert.Equal(1, m.Prefs.GetInt("language"));
        // defaultLanguage marks the first run as done. The next test seeds it and then expects the
        // system language to be ignored.
        Assert.Equal(1, m.Prefs.GetInt("defaultLanguage"));
        Assert.Equal("Turkish", Localization.Language);
        Assert.Same(UIManager.instance!.spriteTr, UIManager.instance.languageImg.Sprite);

        var turkish = ReadTable("Turkish");
        var english = ReadTable("English");
        // Open every panel once so that each label has been shown.
        foreach (var panel in new[] { "Canvas/SettingsPanel", "Canvas/GameMode", "Canvas/GiftPanel", "Canvas/MainGarage", "Canvas/WheelPanel", "Canvas/QuitPop", "Canvas/NotEnough", "Canvas/Loading", "Canvas/BuyPanel" })
            m.Get(panel).SetActive(true);
        // The panels were switched on directly rather than by their buttons, so that their labels
        // can be compared in one go. Labels still hidden under an inactive parent are skipped
        // below.
        m.Host.StepFrames(1);
        var labels = m.Host.ActiveScene.FindObjectsOfType<LocalizedLabel>();
        Assert.NotEmpty(labels);
        foreach (var label in labels.Where(l => l.GameObject.ActiveInHierarchy))
        {
            Assert.True(turkish.ContainsKey(label.key), $"no Turkish text for {label.key}");
            Assert.Equal(turkish[label.key], label.GetComponent<Text>()!.Value);
        }
        // The sorted keys are compared whole, so a key missing from either language fails.
        Assert.Equal(english.Keys.OrderBy(k => k), turkish.Keys.OrderBy(k => k));
    }

    [Fact]
    public void The_system_language_decides_only_the_first_run()
    {
        using var m = new MenuHost(seed: p => { p.SetInt("defaultLanguage", 1); p.SetInt("language", 0); }, systemLanguage: "Turkish");
        Assert.Equal(0, m.Prefs.GetInt("language"));
        Assert.Equal("English", Localization.Language);
    }

    [Fact]
    public void The_back_key_asks_to_quit_only_at_the_top_level_and_only_once()
    {
        using var m = new MenuHost();
        var menu = m.Get<Wheelhouse.Game.Menu.Menu>("Managers");
        m.Host.PressKey(KeyCode.Escape);
        m.Host.StepSeconds(0.3f);
        Assert.True(m.Active("Canvas/QuitPop"));
        Assert.False(menu.isFirstScene);
        // Kept once the slide has had its time, to show below that a second Escape neither moves
        // the question nor starts its slide again.
        var afterFirst = m.Get("Canvas/QuitPop").RectTransform!.AnchoredPosition;

        m.Host.PressKey(KeyCode.Escape);
        m.Host.StepSeconds(0.3f);
        Assert.True(m.Active("Canvas/QuitPop"));
        Assert.Equal(afterFirst, m.Get("Canvas/QuitPop").RectTransform!.AnchoredPosition);

        m.Click("Canvas/QuitPop/No");
        m.Host.StepSeconds(0.35f);
        Assert.False(m.Active("Canvas/QuitPop"));
        Assert.False(m.Active("Canvas/Background"));
        Assert.True(menu.isFirstScene);
        Assert.False(m.Host.QuitRequested);

        // After No, Escape has to work again, and this time Yes passes the request on to the host.
        m.Host.PressKey(KeyCode.Escape);
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/QuitPop/Yes");
        Assert.True(m.Host.QuitRequested);
    }

    [Theory]
    [InlineData("Canvas/BottomMenu/Play", "Canvas/GameMode/Back")]
    [InlineData("Canvas/BottomMenu/Settings", "Canvas/SettingsPanel/Close")]
    [InlineData("Canvas/BottomMenu/Garage", "Canvas/MainGarage/Back")]
    [InlineData("Canvas/BottomMenu/Gifts", "Canvas/GiftPanel/Close")]
    public void The_back_key_does_nothing_while_a_panel_is_open_and_works_again_once_it_is_closed(string open, string close)
    {
        using var m = new MenuHost();
        m.Click(open);
        m.Host.StepSeconds(0.3f);
        m.Host.PressKey(KeyCode.Escape);
        m.Host.StepSeconds(0.3f);
        Assert.False(m.Active("Canvas/QuitPop"));

        // Closing the panel and pressing again proves that the first press was ignored because of
        // the open panel and not because the key was dead.
        m.Click(close);
        m.Host.StepSeconds(0.4f);
        m.Host.PressKey(KeyCode.Escape);
        m.Host.StepSeconds(0.3f);
        Assert.True(m.Active("Canvas/QuitPop"));
    }

    [Fact]
    public void Panels_slide_to_their_places()
    {
        using var m = new MenuHost();
        m.Click("Canvas/BottomMenu/Play");
        // The panel is active right after the click, but its place is reached only when the slide
        // has run.
        Assert.True(m.Active("Canvas/GameMode"));
        m.Host.StepSeconds(0.35f);
        Assert.Equal(0f, m.Get("Canvas/GameMode").RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal(0.9f, m.Get("Canvas/Background").GetComponent<Image>()!.Color.A, 2);

        m.Click("Canvas/GameMode/Back");
        m.Host.StepSeconds(0.35f);
        Assert.False(m.Active("Canvas/GameMode"));
        // A closed panel is moved 900 units aside as well as switched off, so the next opening has
        // a distance to slide.
        Assert.Equal(900f, m.Get("Canvas/GameMode").RectTransform!.AnchoredPosition.X, 2);
        Assert.False(m.Active("Canvas/Background"));

        // The garage menu and the door panel slide in on the very first opening too.
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.1f);
        // At 0.1 s both panels must still be on their way to 0. One that appeared without sliding
        // would already read 0 and fall outside the range.
        Assert.InRange(m.Get("Canvas/MainGarage").RectTransform!.AnchoredPosition.Y, -95f, -5f);
        Assert.InRange(m.Get("Canvas/Door").RectTransform!.AnchoredPosition.X, -95f, -5f);
        m.Host.StepSeconds(0.15f);
        Assert.Equal(0f, m.Get("Canvas/MainGarage").RectTransform!.AnchoredPosition.Y, 2);
        Assert.False(m.Active("Canvas/BottomMenu"));
        Assert.True(m.Active("Canvas/MainGarage"));
        Assert.True(m.Active("Canvas/Door"));
    }

    [Theory]
    [InlineData("City", GameScenes.City)]
    [InlineData("Offroad", GameScenes.Offroad)]
    [InlineData("Airport", GameScenes.Airport)]
    [InlineData("Drift", GameScenes.Drift)]
    public void A_mode_button_loads_its_scene_behind_the_progress_bar(string button, int index)
    {
        using var m = new MenuHost();
        m.Click("Canvas/BottomMenu/Play");
        m.Host.StepSeconds(0.25f);
        var bar = UIManager.instance!.loadingImg;
        // Taken before the click, because Camera.Main is looked up anew and need not give the same
        // camera once loading has begun.
        var garageView = Camera.Main!;
        // One recipe step a frame: headless, the quickest scenes would otherwise load in one frame, before the bar could show.
        m.Host.Context.Scenes.StepBudgetSeconds = 0;
        m.Click("Canvas/GameMode/" + button);
        Assert.True(m.Active("Canvas/Loading"));
        // The loading screen covers the view: the garage behind it is not drawn.
        Assert.False(garageView.Enabled);
        var seen = new List<float> { bar.FillAmount };
        // The predicate also collects samples: it notes the bar's fill each time it is asked, and
        // returns before noting once the new scene is active, so the values belong to the loading
        // alone.
        Assert.True(m.Host.StepUntil(() =>
        {
            if (m.Host.ActiveScene.BuildIndex == index) return true;
            seen.Add(bar.FillAmount);
            return false;
        }, 5f));
        Assert.Contains(seen, f => f > 0f && f < 1f);
        // A list equal to its sorted copy never falls: 0, 0.3, 0.3, 0.7 passes and 0, 0.5, 0.4
        // does not.
        Assert.Equal(seen.OrderBy(f => f), seen);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_leaves_the_player_in_the_menu_without_the_loading_bar()
    {
        // Swaps the City recipe for one that throws. The error has to end up in the log while the
        // menu stays the active scene and its camera draws again.
        using var m = new MenuHost(beforeLoad: h => h.Context.Scenes.Registry.Replace(GameScenes.City, "City", _ => throw new InvalidOperationException("broken city")));
        m.Click("Canvas/BottomMenu/Play");
        m.Host.StepSeconds(0.25f);
        m.Click("Canvas/GameMode/City");
        m.Host.StepFrames(5);
        Assert.True(Log.Contains("broken city"));
        Assert.Equal(GameScenes.Menu, m.Host.ActiveScene.BuildIndex);
        Assert.False(m.Active("Canvas/Loading"));
        Assert.True(Camera.Main?.Enabled, "the garage is drawn again");
        Assert.True(UIManager.instance!.IsAlive());
    }

    [Fact]
    public void The_offroad_pause_menu_leads_back_to_the_menu()
    {
        using var m = new MenuHost();
        m.Host.LoadScene(GameScenes.Offroad);
        Assert.True(m.Host.StepUntil(() => m.Host.Find("Canvas/PauseButton") is not null, 2f));
        m.Click("Canvas/PauseButton");
        m.Click("Canvas/PausePanel/Menu");
        m.Host.StepFrames(2);
        Assert.Equal(GameScenes.Menu, m.Host.ActiveScene.BuildIndex);
        Assert.NotNull(UIManager.instance);
        Assert.True(UIManager.instance!.IsAlive());
        // The time scale is static and outlives the scene, so a pause left at zero would carry
        // over into the menu.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Coming_back_from_the_drift_scene_shows_the_money_it_paid()
    {
        using var m = new MenuHost(seed: p => p.SetInt("money", 1200));
        Assert.Equal("1,200", UIManager.instance!.moneyText.Value);
        m.Click("Canvas/BottomMenu/Play");
        m.Host.StepSeconds(0.25f);
        m.Click("Canvas/GameMode/Drift");
        Assert.True(m.Host.StepUntil(() => m.Host.ActiveScene.BuildIndex == GameScenes.Drift, 5f));
        // Passes when the menu's manager is no longer alive. The static may still refer to the
        // destroyed object, so a plain null check would not do.
        Assert.Null(UIManager.instance.IsAlive() ? UIManager.instance : null);

        // The drift run pays its points straight into the store.
        m.Prefs.SetInt("money", m.Prefs.GetInt("money") + 3456);
        m.Host.LoadScene(GameScenes.Menu);
        m.Host.StepFrames(2);
        // The manager of the newly loaded menu shows the stored sum, 1200 + 3456 = 4656.
        Assert.Equal(4656, UIManager.instance!.Money);
        Assert.Equal("4,656", UIManager.instance.moneyText.Value);
    }

    [Theory]
    [InlineData(500, 700, 50, 255, 0)]
    [InlineData(700, 500, 255, 0, 0)]
    [InlineData(600, 600, 255, 255, 255)]
    public void A_money_change_pulses_the_coin_text_green_up_and_red_down_and_no_change_not_at_all(int from, int to, byte r, byte g, byte b)
    {
        using var m = new MenuHost(seed: p => p.SetInt("money", from));
        var ui = UIManager.instance!;
        Assert.Equal(Color.White, ui.moneyText.Color);
        // Setting Money colours the text and writes the store at once, so both are checked before
        // a frame is stepped. After 1.7 s the pulse must be over, with colour and scale back to
        // normal.
        ui.Money = to;
        Assert.Equal(Color.FromBytes(r, g, b), ui.moneyText.Color);
        Assert.Equal(to, m.Prefs.GetInt("money"));
        m.Host.StepSeconds(1.7f);
        Assert.Equal(Color.White, ui.moneyText.Color);
        Assert.Equal(Vector3.One, ui.moneyText.Transform.LocalScale);
    }

    [Fact]
    public void The_menu_runs_at_sixty_frames_per_second()
    {
        using var m = new MenuHost();
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// Reads a language table straight from the JSON embedded in the game's assembly, not through
    /// Localization, so that the shown texts are compared with the raw data. Single throws if no
    /// resource or more than one has the expected ending, and a missing table therefore fails the
    /// test.
    /// </summary>
    private static Dictionary<string, string> ReadTable(string language)
    {
        var assembly = typeof(GameScenes).Assembly;
        var name = assembly.GetManifestResourceNames().Single(n => n.EndsWith(".localization." + language + ".json", StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(name)!;
        return JsonSerializer.Deserialize<Dictionary<string, string>>(stream)!;
    }
}

public class PointerTests
{
    [Fact]
    public void Taps_where_the_buttons_are_drawn_open_the_garage_and_pick_a_wheel()
    {
        using var m = new MenuHost();
        // Pixels from the bottom-left of a 1280x720 window.
        m.Host.Tap(new Vector2(240, 55));
        m.Host.StepSeconds(0.3f);
        Assert.True(m.Active("Canvas/MainGarage"));
        // Here x is counted from the middle of the window at 640, so this is pixel 118, and the
        // last tap lands at 640 + 40 + 162 = 842.
        m.Host.Tap(new Vector2(640 - 522, 58));
        m.Host.StepSeconds(0.5f);
        Assert.True(m.Active("Canvas/WheelPanel"));
        m.Host.Tap(new Vector2(640 + 40 + 1.5f * 108, 72));
        // No time is stepped after the tap: the choice and the buy object have to follow from it
        // directly.
        Assert.Equal(5, Game.Menu.Garage.instance!.wheelIndex);
        Assert.True(UIManager.instance!.buyObject.ActiveSelf);
    }
}

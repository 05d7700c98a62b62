/*
 * Presses the menu's gift buttons on a headless host and checks what is paid, when, and how often.
 * A test builds a host through Menu, opens the gifts panel, clicks a button and steps game time by
 * hand. It then reads the stored preferences, the money shown, the ticks and the list of opened
 * links. Stepping short of the pay delay and then past it separates the claim, stored at the
 * press, from the payment that follows.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Extras;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Tests.Menu;

namespace Wheelhouse.Game.Tests.Extras;

public class GiftTests
{
    /// <summary>
    /// The seed fills the preferences, and beforeLoad installs the link settings in the host's
    /// context before the menu loads. The caller owns the returned host and must dispose it.
    /// </summary>
    private static MenuHost Menu(Action<PreferenceStore>? seed = null, bool withLinks = true)
        => new(seed, beforeLoad: h =>
        {
            if (withLinks)
                new RemoteContentSettings { youtube = "https://video.example/wh", instagram = "https://photos.example/wh" }.Install(h.Context);
        });

    private static bool TickShown(MenuHost m, string button) => m.Active($"Canvas/GiftPanel/{button}/Tick");

    [Theory]
    [InlineData("Youtube", "youtube", "https://video.example/wh")]
    [InlineData("Instagram", "instagram", "https://photos.example/wh")]
    public void Each_gift_pays_two_thousand_once_a_second_and_a_half_after_the_first_press(string button, string key, string link)
    {
        // A starting purse of 50 tells adding from overwriting: the result must be 2050, not 2000.
        using var m = Menu(p => p.SetInt("money", 50));
        m.Click("Canvas/BottomMenu/Gifts");
        m.Host.StepSeconds(0.3f);
        Assert.False(TickShown(m, button));

        m.Click($"Canvas/GiftPanel/{button}");
        Assert.Equal(link, m.Host.Context.App.OpenedLinks[^1]);
        Assert.Equal(1, m.Prefs.GetInt(key));
        // 1.4 s stops just short of the payment; the further 0.15 s makes 1.55 s and crosses the
        // 1.5 s mark.
        m.Host.StepSeconds(1.4f);
        Assert.Equal(50, m.Prefs.GetInt("money"));
        Assert.False(TickShown(m, button));
        m.Host.StepSeconds(0.15f);
        Assert.Equal(2050, m.Prefs.GetInt("money"));
        Assert.Equal("2,050", UIManager.instance!.moneyText.Value);
        Assert.True(TickShown(m, button));
        Assert.False(m.Active($"Canvas/GiftPanel/{button}/Reward"));

        // The key is already 1, so this press opens the link a second time but must leave the
        // purse at 2050.
        m.Click($"Canvas/GiftPanel/{button}");
        m.Host.StepSeconds(2f);
        Assert.Equal(2050, m.Prefs.GetInt("money"));
        Assert.Equal(2, m.Host.Context.App.OpenedLinks.Count);
    }

    [Fact]
    public void Claimed_gifts_show_their_ticks_whenever_the_panel_opens()
    {
        // Seeding the claim keys without any press shows that the ticks are drawn from the stored
        // values.
        using var m = Menu(p => { p.SetInt("instagram", 1); p.SetInt("youtube", 1); });
        m.Click("Canvas/BottomMenu/Gifts");
        Assert.True(TickShown(m, "Instagram"));
        Assert.True(TickShown(m, "Youtube"));
        m.Click("Canvas/GiftPanel/Close");
        m.Host.StepSeconds(0.4f);
        Assert.False(m.Active("Canvas/GiftPanel"));
        m.Click("Canvas/BottomMenu/Gifts");
        Assert.True(TickShown(m, "Instagram") && TickShown(m, "Youtube"));
    }

    [Fact]
    public void Without_a_link_to_open_the_gift_still_pays()
    {
        using var m = Menu(withLinks: false);
        m.Click("Canvas/BottomMenu/Gifts");
        m.Click("Canvas/GiftPanel/Youtube");
        m.Host.StepSeconds(1.6f);
        Assert.Empty(m.Host.Context.App.OpenedLinks);
        // The purse was not seeded and starts at 0, so it must hold exactly one reward.
        Assert.Equal(Gift.Reward, m.Prefs.GetInt("money"));
        // No address set is the desktop's normal case: nothing to refuse, nothing to say.
        Assert.DoesNotContain(Log.Recent, e => e.Message.StartsWith("Refused to open link", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_set_with_the_scene_is_used_unchanged()
    {
        using var m = Menu();
        var gift = m.Get<Gift>("Canvas/GiftPanel");
        var own = m.Get<Button>("Canvas/GiftPanel/Youtube");
        bool pressed = false;
        own.AddListener(() => pressed = true);
        // Must be set before the panel opens: by then the empty Instagram field has been filled
        // from the scene, while a field already set is left alone. The Youtube press therefore
        // runs the test's listener but claims no gift.
        gift.youtubeButton = own;
        m.Click("Canvas/BottomMenu/Gifts");
        Assert.Same(m.Get<Button>("Canvas/GiftPanel/Instagram"), gift.instagramButton);
        m.Click("Canvas/GiftPanel/Youtube");
        Assert.True(pressed);
        m.Host.StepSeconds(1.6f);
        Assert.Equal(0, m.Prefs.GetInt("money"));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("open settings")]
    [InlineData("leave the menu")]
    public void A_claimed_gift_is_paid_whatever_the_player_does_during_the_wait(string next)
    {
        using var m = Menu(p => p.SetInt("money", 50));
        m.Click("Canvas/BottomMenu/Gifts");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/GiftPanel/Instagram");
        // Marks the press, so the scene change can be timed against the pay delay below.
        float claimed = Time.GameTime;
        m.Click("Canvas/GiftPanel/Close");
        if (next != "close")
        {
            // Lets the panel finish closing before the bottom menu is clicked.
            m.Host.StepSeconds(0.4f);
            m.Click(next == "open settings" ? "Canvas/BottomMenu/Settings" : "Canvas/BottomMenu/Play");
        }
        if (next == "leave the menu")
        {
            m.Host.StepSeconds(0.25f);
            m.Click("Canvas/GameMode/Drift");
            Assert.True(m.Host.StepUntil(() => m.Host.ActiveScene.BuildIndex == GameScenes.Drift, 5f));
            // If the change of scene took longer than the delay, the gift could have been paid
            // while still in the menu and the case would prove nothing.
            Assert.True(Time.GameTime - claimed < Gift.PayDelay, "the menu was left after the wait");
        }
        // Waits a full delay from here, which is enough however much of it has already passed.
        m.Host.StepSeconds(Gift.PayDelay + 0.1f);
        Assert.Equal(50 + Gift.Reward, m.Prefs.GetInt("money"));
        Assert.Equal(1, m.Prefs.GetInt("instagram"));

        // Paid once: the next visit shows the tick and a press only opens the link.
        if (next == "leave the menu") m.Host.LoadScene(GameScenes.Menu);
        // The settings panel's shade lies over the bottom menu until it is closed.
        if (next == "open settings") m.Click("Canvas/SettingsPanel/Close");
        m.Host.StepSeconds(0.5f);
        m.Click("Canvas/BottomMenu/Gifts");
        Assert.True(TickShown(m, "Instagram"));
        m.Click("Canvas/GiftPanel/Instagram");
        m.Host.StepSeconds(2f);
        Assert.Equal(50 + Gift.Reward, m.Prefs.GetInt("money"));
    }

    [Fact]
    public void A_gift_claimed_as_the_game_closes_within_its_wait_is_never_paid()
    {
        // Both hosts use this folder, so the second reads the preferences the first one wrote. The
        // Guid keeps parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "wheelhouse-gift-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host, 0.5 s into the wait, before the second opens the
            // same folder.
            using (var m = new MenuHost(p => p.SetInt("money", 50), directory: folder))
            {
                m.Click("Canvas/BottomMenu/Gifts");
                m.Click("Canvas/GiftPanel/Youtube");
                m.Host.StepSeconds(0.5f);
            }
            using var next = new MenuHost(directory: folder);
            next.Host.StepSeconds(Gift.PayDelay + 0.1f);
            // The claim was stored at the press but the money was not, and a new run does not
            // resume the wait: the purse stays at 50 with the key at 1.
            Assert.Equal(50, next.Prefs.GetInt("money"));
            Assert.Equal(1, next.Prefs.GetInt("youtube"));
            Assert.Equal("50", UIManager.instance!.moneyText.Value);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_gift_into_a_purse_near_the_largest_value_fills_it_without_wrapping()
    {
        // Adding 2000 here would pass int.MaxValue by 1900, and a plain int sum would wrap to a
        // negative number.
        using var m = Menu(p => p.SetInt("money", int.MaxValue - 100));
        m.Click("Canvas/BottomMenu/Gifts");
        m.Click("Canvas/GiftPanel/Youtube");
        m.Host.StepSeconds(Gift.PayDelay + 0.1f);
        Assert.Equal(int.MaxValue, m.Prefs.GetInt("money"));
        Assert.Equal(int.MaxValue, UIManager.instance!.Money);
    }
}

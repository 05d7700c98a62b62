/*
 * Drives the welcome scene through a headless host: clicks go in by object path, and the results
 * are read from the stored "money" preference, the label and the panel. xUnit creates a new
 * instance for each test, so every test has its own host, and loads the scene itself once its
 * preferences are set.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Welcome;

namespace Wheelhouse.Game.Tests.Scenes;

public class WelcomeSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(r => r.Register(0, "welcome", WelcomeScene.Build));

    public void Dispose() => host.Dispose();

    [Fact]
    public void Coins_shown_are_the_stored_coins_and_the_buttons_change_and_store_them()
    {
        // Set before the load, so the label shows an amount the scene had to read from the
        // preferences.
        host.Prefs.SetInt("money", 2500);
        host.LoadScene(0);
        var label = host.Get("Canvas/Money").GetComponent<Text>()!;
        Assert.Equal(2500.ToString("n0"), label.Value);
        Assert.Equal(Color.White, label.Color);

        Assert.True(host.Click("Canvas/Buttons/Earn"));
        Assert.Equal(3500, host.Prefs.GetInt("money"));
        Assert.Equal(Color.FromBytes(50, 255, 0), label.Color);

        host.StepSeconds(1.7f);
        Assert.Equal(Color.White, label.Color);
        for (int i = 0; i < 10; i++) host.Click("Canvas/Buttons/Spend");
        Assert.Equal(0, host.Prefs.GetInt("money"));
    }

    [Fact]
    public void The_notes_panel_slides_in_and_out()
    {
        host.LoadScene(0);
        var panel = host.Find("Canvas/Panel")!;
        Assert.False(panel.ActiveSelf);

        host.Click("Canvas/Buttons/Notes");
        host.StepSeconds(0.3f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, panel.RectTransform!.AnchoredX, 2);

        host.Click("Canvas/Panel/Close");
        host.StepSeconds(0.3f);
        Assert.False(panel.ActiveSelf);
        // Closed means both inactive and parked at x = 900; open is x = 0.
        Assert.Equal(900f, panel.RectTransform.AnchoredX, 2);
    }
}

/*
 * Loads the menu on an empty store, runs thirty frames and expects no logged error, a UI manager
 * and a coin text of 0.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.MainMenu;

namespace Wheelhouse.Game.Tests.Menu;

public class MenuSmokeTests
{
    [Fact]
    public void The_menu_scene_builds_and_runs_without_errors()
    {
        using var m = new MenuHost();
        m.Host.StepFrames(30);
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
        Assert.NotNull(UIManager.instance);
        Assert.Equal("0", UIManager.instance!.moneyText.Value);
    }
}

using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Tests.Menu;

namespace Wheelhouse.Game.Tests.Scenes;

/// <summary>A scene that was left is gone from memory, whatever the pointer and the keyboard did in it.</summary>
public class SceneLeakTests
{
    // Kept out of the test's own frame so no local of the caller holds the menu.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] UseTheMenu(MenuHost m)
    {
        // Pressed with the pointer and walked with the keyboard: both leave their marks.
        m.Host.Tap(m.Get("Canvas/BottomMenu/Gifts").RectTransform!.ScreenRect.Center);
        m.Host.StepSeconds(0.35f);
        m.Host.PressKey(KeyCode.Backspace);
        m.Host.StepSeconds(0.35f);
        m.Host.PressKey(KeyCode.LeftArrow);
        m.Host.PressKey(KeyCode.LeftArrow);
        m.Host.StepFrames(2);
        m.Click("Canvas/BottomMenu/Settings");
        m.Host.StepSeconds(0.35f);
        return new[]
        {
            new WeakReference(m.Get("Canvas")),
            new WeakReference(m.Get("Managers")),
            new WeakReference(m.Get("Canvas/GiftPanel")),
        };
    }

    // Driven a little and paused: the driving scene's own marks.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] DriveAWhile(MenuHost m)
    {
        m.Host.InputDriver.Hold(KeyCode.UpArrow);
        m.Host.StepSeconds(1f);
        m.Host.InputDriver.Release(KeyCode.UpArrow);
        m.Host.PressKey(KeyCode.Escape);
        m.Host.StepFrames(3);
        return m.Host.ActiveScene.GetRootGameObjects().Select(go => new WeakReference(go)).ToArray();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void After_a_round_trip_nothing_of_the_scenes_left_is_reachable()
    {
        using var m = new MenuHost();
        var menu = UseTheMenu(m);
        m.Host.LoadScene(GameScenes.Drift);
        m.Host.StepFrames(3);
        var drift = DriveAWhile(m);
        Assert.NotEmpty(drift);
        m.Host.LoadScene(GameScenes.Menu);
        m.Host.StepFrames(3);
        Collect();
        Assert.All(menu, w => Assert.False(w.IsAlive, $"{(w.Target as GameObject)?.Name} of the left menu is still reachable"));
        Assert.All(drift, w => Assert.False(w.IsAlive, $"{(w.Target as GameObject)?.Name} of the left drift scene is still reachable"));
    }
}

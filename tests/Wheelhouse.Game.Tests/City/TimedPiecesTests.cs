/*
 * Checks two timed pieces in the loaded city: the hint panel under the controls and an object
 * carrying a Projectile. Each test loads the city, steps the host by game seconds and then reads
 * state, so the expected values follow from the total time stepped. Stopping time, by time scale
 * or by the pause button, must stop both countdowns.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The self-hiding hint panel and the self-removing object, in the city.</summary>
public class TimedPiecesTests : CitySceneHost
{
    private GameObject Hint => host.Get("Canvas/Controls/Hint");
    private Image Bar => host.Get("Canvas/Controls/Hint/Bar").GetComponent<Image>()!;

    [Fact]
    public void The_hint_grows_in_drains_its_bar_over_six_seconds_and_hides()
    {
        LoadCity();
        host.StepSeconds(0.3f);
        Assert.True(Hint.ActiveSelf);
        Assert.Equal(1f, Hint.Transform.LocalScale.Y, 2);
        Assert.Same(Bar, Hint.GetComponent<WaitDestroy>()!.img);
        // 0.3 + 2.7 gives 3 of the 6 seconds, so the bar is about half full; the rest fits in the
        // 3.5 allowed below.
        host.StepSeconds(2.7f);
        Assert.InRange(Bar.FillAmount, 0.4f, 0.6f);
        Assert.True(host.StepUntil(() => !Hint.ActiveSelf, 3.5f));
    }

    [Fact]
    public void Stopped_time_holds_the_bar_and_a_hint_hidden_early_comes_back_full_and_grows_in_again()
    {
        LoadCity();
        host.StepSeconds(2f);
        Time.TimeScale = 0f;
        float fill = Bar.FillAmount;
        host.StepSeconds(3f);
        Assert.Equal(fill, Bar.FillAmount);
        Time.TimeScale = 1f;

        // No frame is stepped before the checks, so hiding itself must refill the bar and flatten
        // the panel.
        Hint.SetActive(false);
        Assert.Equal(1f, Bar.FillAmount);
        Assert.Equal(0f, Hint.Transform.LocalScale.Y);
        Hint.SetActive(true);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, Hint.Transform.LocalScale.Y, 2);
        Assert.True(Bar.FillAmount > 0.9f);
    }

    [Fact]
    public void The_hint_taken_away_with_the_controls_does_not_come_back_with_them()
    {
        LoadCity();
        host.StepSeconds(1f);
        Tap("Canvas/PauseButton");
        Assert.False(Hint.ActiveInHierarchy);
        Assert.Equal(1f, Bar.FillAmount);
        Tap("Canvas/PausePanel/Continue");
        host.StepSeconds(0.5f);
        Assert.True(Hud.controlCanvas.ActiveSelf);
        // ActiveSelf is the hint's own flag, so the hint stays hidden although its parent is shown
        // again.
        Assert.False(Hint.ActiveSelf);
    }

    [Fact]
    public void An_offer_opening_ends_the_hint()
    {
        LoadCity();
        OpenOffer(0);
        Assert.False(Hint.ActiveSelf);
        Assert.True(Hud.challenge.ActiveSelf);
    }

    [Fact]
    public void A_projectile_removes_its_object_five_seconds_of_game_time_after_it_starts()
    {
        LoadCity();
        var go = new GameObject("Spark");
        go.AddComponent<Projectile>();
        host.StepSeconds(4.4f);
        // The tap itself takes a quarter second before it lands.
        Tap("Canvas/PauseButton");
        host.StepSeconds(2f);
        Tap("Canvas/PausePanel/Continue");
        Assert.True(go.IsAlive());
        // Game time is about 4.65 seconds at the pause; the paused 2 do not count, and this half
        // second passes 5.
        host.StepSeconds(0.5f);
        Assert.False(go.IsAlive());
    }
}

/*
 * Tests a sideways list that shows many entries through a few reused views, together with the
 * scroll area that moves it. Each test hands the controller a scroll rect, the entries, a start
 * index and a prefab through Initiate, then drags, turns the wheel or calls MoveToIndex and steps
 * the host. The checks read which views are active, which entry each one holds and how many views
 * were ever made. Spacing, where a test uses it, is set before Initiate.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.UI;

internal sealed class Entry
{
    public int Value;
}

internal sealed class EntryView : RecyclingItemView<Entry>
{
    /// <summary>
    /// Shared by all views and counted up in Awake, so it tells new views from reused ones. The
    /// test class sets it back to zero in its constructor, as a count left by an earlier test would
    /// break the exact checks.
    /// </summary>
    public static int Made;
    public int Shows;
    public int Positions;

    public override string ObjectName => "Item";

    protected internal override void Awake() => Made++;

    public override void ShowEntry(Entry data, int index)
    {
        base.ShowEntry(data, index);
        Shows++;
    }

    public override void OnPositionInViewport(Vector2 position, Vector2 distanceFromCenter)
    {
        base.OnPositionInViewport(position, distanceFromCenter);
        Positions++;
    }
}

public class ScrollListTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly ScrollRect scroll;
    private readonly RecyclingListController<Entry, EntryView> list = new();
    private readonly List<Entry> entries = Enumerable.Range(0, 30).Select(i => new Entry { Value = i }).ToList();
    /// <summary>
    /// Builds one 100x100 item. With a spacing of 10 the entries lie 110 units apart, the figure
    /// the position checks rest on.
    /// </summary>
    private readonly Prefab template = new("item", () =>
    {
        var go = GameObject.CreateUI("item");
        go.RectTransform!.SizeDelta = new Vector2(100, 100);
        go.AddComponent<Image>();
        go.AddComponent<EntryView>();
        return go;
    });

    public ScrollListTests()
    {
        // A 500-unit viewport at x 100..600.
        var view = UiFixture.ImageBox(ui.Root, "scroll", 100, 100, 500, 120);
        scroll = view.GameObject.AddComponent<ScrollRect>();
        EntryView.Made = 0;
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Views without an entry to show stay in the list but inactive, so they are filtered out here.
    /// </summary>
    private IEnumerable<EntryView> Shown => list.Views.Where(v => v.GameObject.ActiveSelf);

    [Fact]
    public void Only_a_few_views_live_and_are_reused_while_scrolling_through_every_entry()
    {
        list.SetSpacing(10);
        list.Initiate(scroll, entries, 0, template, createMoreWhenNeeded: true);
        int made = EntryView.Made;
        // The 500-unit viewport has room for about five items 110 apart. The range leaves space
        // for a few spares but is far below the 30 entries.
        Assert.InRange(made, 5, 9);
        Assert.Equal(0, list.CurrentIndex);
        Assert.All(list.Views, v => Assert.Equal("Item", v.Name));

        var seen = new HashSet<int>();
        // Each drag pulls the list 400 units to the left, 4800 in all, while the last entry is
        // centred after 29 * 110 = 3190. The drags are thus sure to reach the end.
        for (int i = 0; i < 12; i++)
        {
            ui.Host.Drag(new Vector2(550, 150), new Vector2(150, 150), frames: 8);
            foreach (var v in Shown) seen.Add(v.Index);
        }
        // Gives the glide and the spring at the end time to settle before the last index is read.
        ui.Host.StepSeconds(1f);
        foreach (var v in Shown) seen.Add(v.Index);

        Assert.Equal(made, EntryView.Made);
        Assert.Contains(29, seen);
        Assert.Equal(29, list.CurrentIndex);
        Assert.All(Shown, v => Assert.Same(entries[v.Index], v.Data));
    }

    [Fact]
    public void Moving_to_an_index_over_time_lands_it_in_the_centre_at_the_end()
    {
        list.SetSpacing(10);
        list.Initiate(scroll, entries, 2, template, createMoreWhenNeeded: true);
        Assert.Equal(2, list.CurrentIndex);

        list.MoveToIndex(12, totalTime: 2f);
        ui.Host.StepSeconds(1f);
        // A range, so the test fixes that the move is under way after half the time but not how it
        // is eased.
        Assert.InRange(list.CurrentIndex, 3, 11);
        // Goes slightly past the full 2 s, so rounding in the frame times can't leave the move
        // unfinished.
        ui.Host.StepSeconds(1.05f);

        Assert.Equal(12, list.CurrentIndex);
        var centred = Shown.Single(v => v.Index == 12);
        Assert.Equal(Vector2.Zero, centred.DistanceFromCenter);
        // Half of the 500x120 viewport. The neighbour checked next lies one pitch of 100 + 10 to
        // the right.
        Assert.Equal(new Vector2(250, 60), centred.ViewportPosition);
        var right = Shown.Single(v => v.Index == 13);
        Assert.Equal(110f, right.DistanceFromCenter.X, 3);
    }

    [Theory]
    [InlineData(null, 0.1f, 0.3f, 0.55f)]   // 5 entries at 0.1 s each
    [InlineData(null, null, 0f, 0.02f)]     // no time given: at once
    public void Time_per_element_scales_the_move_with_the_distance(float? total, float? perElement, float notYet, float landed)
    {
        list.Initiate(scroll, entries, 0, template, createMoreWhenNeeded: true);
        // Five entries at 0.1 s each take 0.5 s, so the list is still moving at 0.3 s and has
        // landed by 0.55 s. With neither time given, 0.02 s must be enough.
        list.MoveToIndex(5, total, perElement);
        if (notYet > 0f)
        {
            ui.Host.StepSeconds(notYet);
            Assert.NotEqual(5, list.CurrentIndex);
        }
        ui.Host.StepSeconds(landed - notYet);
        Assert.Equal(5, list.CurrentIndex);
    }

    [Fact]
    public void A_forced_count_makes_exactly_that_many_views_and_short_lists_show_every_entry()
    {
        list.Initiate(scroll, entries.Take(2).ToList(), 0, template, createMoreWhenNeeded: false, forcedCount: 3);
        // The forced count holds even with two entries; the third view exists but is not shown.
        Assert.Equal(3, EntryView.Made);
        Assert.Equal(new[] { 0, 1 }, Shown.Select(v => v.Index).OrderBy(i => i));
        // An index past the end is held to the last entry, here 1.
        list.MoveToIndex(99);
        ui.Host.StepFrames(1);
        Assert.Equal(1, list.CurrentIndex);
    }

    [Fact]
    public void Initiating_again_replaces_the_views_and_shows_the_new_entries()
    {
        list.Initiate(scroll, entries, 5, template, createMoreWhenNeeded: true);
        var first = list.Views.ToList();
        var fewer = entries.Take(3).ToList();
        list.Initiate(scroll, fewer, 0, template, createMoreWhenNeeded: true);
        // The checks wait for one frame, so they don't require the old views to be gone as soon as
        // Initiate returns.
        ui.Host.StepFrames(1);

        Assert.All(first, v => Assert.False(v.IsAlive()));
        Assert.Equal(new[] { 0, 1, 2 }, Shown.Select(v => v.Index).OrderBy(i => i));
        Assert.Equal(0, list.CurrentIndex);
        // Counts under the content object itself, which would reveal old views that the controller
        // had dropped but left in the scene.
        Assert.Equal(3, scroll.Content!.GetComponentsInChildren<EntryView>().Count);
    }

    [Fact]
    public void The_mouse_wheel_over_the_list_scrolls_it_sideways_within_its_ends()
    {
        list.SetSpacing(10);
        list.Initiate(scroll, entries, 0, template, createMoreWhenNeeded: true);
        var input = ui.Host.Context.Input;
        input.SetPointer(new Vector2(300, 150));
        input.ScrollDelta = -1f;
        // Runs the event pass directly, without a frame, so the offset comes from the wheel alone.
        // One notch down moves the content 60 units to the left; the large turn back is held at
        // the start, 0.
        ui.Host.Context.UiEvents.Process();
        Assert.Equal(-60f, scroll.Content!.AnchoredPosition.X, 3);
        input.ScrollDelta = 100f;
        ui.Host.Context.UiEvents.Process();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_springs_back_inside_the_ends()
    {
        list.Initiate(scroll, entries, 0, template, createMoreWhenNeeded: true);
        ui.Host.Drag(new Vector2(550, 150), new Vector2(350, 150), frames: 4);
        float released = scroll.Content!.AnchoredPosition.X;
        ui.Host.StepSeconds(0.5f);
        // The content must travel at least 50 units further left with no pointer down, which rules
        // out a list that stops on release.
        Assert.True(scroll.Content.AnchoredPosition.X < released - 50f);

        // Pulled right past the first entry, it comes back to it.
        list.MoveToIndex(0);
        // Without a time the move happens at once, which puts the list at its start before the
        // pull to the right.
        ui.Host.StepFrames(1);
        ui.Host.Drag(new Vector2(150, 150), new Vector2(500, 150), frames: 4);
        // A drag may carry the content past its end, unlike the wheel; the spring brings it back
        // after release.
        Assert.True(scroll.Content.AnchoredPosition.X > 0f);
        ui.Host.StepSeconds(1.5f);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X, 1);
    }
}

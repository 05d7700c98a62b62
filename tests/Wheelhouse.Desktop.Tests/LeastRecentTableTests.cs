/*
 * Checks how LeastRecentTable lets entries go, with the caller supplying the time as a plain
 * number. Add returns true when it had to push an entry out and hands back its value, while
 * DropUnusedSince passes each dropped value to a callback, so the owner can release it either way.
 */
using Wheelhouse.Desktop.Rendering;

namespace Wheelhouse.Desktop.Tests;

public class LeastRecentTableTests
{
    [Fact]
    public void A_text_that_changes_every_frame_keeps_only_the_latest_strings()
    {
        var table = new LeastRecentTable<string, int>(4);
        var released = new List<int>();
        for (int frame = 0; frame < 100; frame++)
        {
            string countdown = (100 - frame).ToString();
            // Looks up before adding, as a cache's user would; both calls carry the current frame,
            // so a hit must count as a use.
            if (!table.TryGet(countdown, frame, out _) && table.Add(countdown, frame, frame, out var dropped)) released.Add(dropped);
            // A plate shown every frame stays, whatever else comes and goes.
            if (!table.TryGet("PLATE", frame, out _) && table.Add("PLATE", -1, frame, out var d2)) released.Add(d2);
        }

        Assert.Equal(4, table.Count);
        Assert.True(table.Contains("PLATE"));
        Assert.True(table.Contains("1"));
        // Of the four places PLATE holds one and the last three countdowns, frames 97 to 99, the
        // others. Frames 0 to 96 were therefore released, once each and oldest first, and PLATE's
        // -1 never was.
        Assert.Equal(Enumerable.Range(0, 97), released);
    }

    [Fact]
    public void Entries_not_used_for_a_while_are_let_go_and_released()
    {
        var table = new LeastRecentTable<string, int>(8);
        table.Add("old", 1, now: 0, out _);
        table.Add("new", 2, now: 250, out _);
        var released = new List<int>();

        // Last used at 0, "old" lies before the limit of 100 and goes; "new", at 250, stays. The
        // callback receives the value 1, not the key.
        table.DropUnusedSince(100, released.Add);

        Assert.Equal(new[] { 1 }, released);
        Assert.False(table.Contains("old"));
        Assert.True(table.Contains("new"));
    }
}

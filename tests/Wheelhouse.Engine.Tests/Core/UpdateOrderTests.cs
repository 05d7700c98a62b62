/*
 * Runs behaviours with an order of -10, of 10 and with none given through a test host and checks
 * the sequence in which their callbacks reach a shared journal. Add<T> puts a labelled Recorder on
 * an object of its own, the host steps whole frames, and Pass reduces the journal to the labels
 * heard in one phase. Clearing the journal just before the judged frame keeps earlier frames out
 * of the result.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

public class UpdateOrderTests
{
    [UpdateOrder(-10)] private class Early : Recorder { }
    /// <summary>
    /// Carries no attribute itself, so its place right behind Early in the first test shows that
    /// the order is inherited.
    /// </summary>
    private sealed class EarlyChild : Early { }
    [UpdateOrder(10)] private sealed class Late : Recorder { }

    private static T Add<T>(string label, List<string> journal) where T : Recorder, new()
    {
        var r = new GameObject(label).AddComponent<T>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    /// <summary>
    /// The leading dot keeps the phases apart: "a.FixedUpdate" ends with "Update" but not with
    /// ".Update". Labels are cut at their first dot, so a label must not contain one.
    /// </summary>
    private static string[] Pass(List<string> journal, string phase)
        => journal.Where(e => e.EndsWith("." + phase)).Select(e => e[..e.IndexOf('.')]).ToArray();

    [Theory]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    public void Each_pass_runs_by_order_then_by_enable_order(string phase)
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ =>
        {
            Add<Late>("late", journal);
            Add<Recorder>("a", journal);
            Add<Early>("early", journal);
            Add<Recorder>("b", journal);
            Add<EarlyChild>("child", journal);
        });
        host.LoadScene(0);
        journal.Clear();
        host.StepFrames(1);

        Assert.Equal(new[] { "early", "child", "a", "b", "late" }, Pass(journal, phase));
    }

    [Fact]
    public void An_earlier_behaviour_joining_during_a_pass_waits_and_then_runs_first()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var a = Add<Recorder>("a", journal);
        Add<Late>("late", journal);
        bool spawned = false;
        a.OnUpdate = _ =>
        {
            // OnUpdate is heard again in the second frame; without this flag another Early would
            // join there.
            if (spawned) return;
            spawned = true;
            Add<Early>("early", journal);
        };

        host.StepFrames(1);
        Assert.Equal(new[] { "a", "late" }, Pass(journal, "Update"));

        journal.Clear();
        host.StepFrames(1);
        Assert.Equal(new[] { "early", "a", "late" }, Pass(journal, "Update"));
    }

    [Fact]
    public void Enabling_again_moves_a_behaviour_to_the_end_of_its_own_order_only()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var a = Add<Recorder>("a", journal);
        Add<Recorder>("b", journal);
        var early = Add<Early>("early", journal);
        Add<Late>("late", journal);
        host.StepFrames(1);

        a.Enabled = false;
        early.Enabled = false;
        // A whole frame passes with both disabled, so enabling them counts as joining anew: a
        // lands behind b, while early, alone in its order, still comes first.
        host.StepFrames(1);
        a.Enabled = true;
        early.Enabled = true;
        journal.Clear();
        host.StepFrames(1);

        Assert.Equal(new[] { "early", "b", "a", "late" }, Pass(journal, "Update"));
    }

    [Fact]
    public void One_disabled_and_enabled_in_the_same_pass_keeps_its_place()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var early = Add<Early>("early", journal);
        var a = Add<Recorder>("a", journal);
        Add<Late>("late", journal);
        // When a runs, early has already had its turn in this pass. Going off and on again must
        // neither drop it from the next pass nor make it run twice.
        a.OnUpdate = _ => { early.Enabled = false; early.Enabled = true; };

        host.StepFrames(2);
        journal.Clear();
        host.StepFrames(1);

        Assert.Equal(new[] { "early", "a", "late" }, Pass(journal, "Update"));
    }
}

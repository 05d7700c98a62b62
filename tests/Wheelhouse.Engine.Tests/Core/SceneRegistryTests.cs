/*
 * Checks that a build index belongs to the first recipe registered for it. A bare registry mixes a
 * plain recipe with a stepped one, and a host gets two plain ones, so the rule is tested across
 * both ways of registering and through an actual load.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

public class SceneRegistryTests
{
    [Fact]
    public void A_second_recipe_for_a_taken_index_is_refused_with_an_error_and_the_first_keeps_it()
    {
        Log.ClearRecent();
        var registry = new SceneRegistry();
        registry.Register(3, "first", _ => new GameObject("from the first"));
        registry.RegisterSteps(3, "second", _ => new[] { 1f });

        using var host = new HeadlessHost(r =>
        {
            r.Register(3, "first", _ => new GameObject("from the first"));
            r.Register(3, "second", _ => new GameObject("from the second"));
        });
        host.LoadScene(3);

        Assert.NotNull(host.Find("from the first"));
        Assert.Null(host.Find("from the second"));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("'second' cannot take build index 3: 'first' has it"));
        // The refused call must not list the index a second time.
        Assert.Equal(new[] { 3 }, registry.BuildIndices);
    }
}

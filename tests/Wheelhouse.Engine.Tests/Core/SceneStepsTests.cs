/*
 * Checks scene loads whose recipe is an iterator that yields its progress, along with scenes built
 * ahead of time and loaded later. The helpers register a plain scene 0 and the recipe under test
 * as scene 1, and a step budget of zero spreads the building over frames so that a test can look
 * in between steps. While a scene is under construction host.Find sees only the active scene,
 * which the tests use to tell old objects from half-built ones. A load ends in a swap, or it fails
 * and leaves the current scene running.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

/// <summary>Scene recipes built in steps: progress, the old scene running on, failures.</summary>
public class SceneStepsTests
{
    /// <summary>
    /// Makes one object before each yield and reports 0.25, 0.5, 0.75 and 1, so the number of
    /// objects tells how many steps have run.
    /// </summary>
    private static IEnumerable<float> FourSteps(Scene _)
    {
        for (int i = 1; i <= 4; i++)
        {
            new GameObject("step " + i).AddComponent<Recorder>();
            yield return i / 4f;
        }
    }

    /// <summary>
    /// Scene 0 is empty when no builder is given; the steps under test are registered as scene 1.
    /// </summary>
    private static HeadlessHost HostWithSteps(SceneSteps steps, Action<Scene>? old = null)
        => new(registry =>
        {
            registry.Register(0, "old", scene => old?.Invoke(scene));
            registry.RegisterSteps(1, "stepped", steps);
        });

    [Fact]
    public void An_asynchronous_load_runs_one_step_a_frame_on_a_zero_budget_with_progress_rising_to_one_while_the_old_scene_runs()
    {
        int oldUpdates = 0;
        using var host = HostWithSteps(FourSteps, _ => new GameObject("old").AddComponent<Recorder>().OnUpdate = _ => oldUpdates++);
        host.LoadScene(0);
        // A zero budget still runs one step a frame. With time to spare several steps could share
        // a frame, and the states in between could not be observed.
        host.Context.Scenes.StepBudgetSeconds = 0;
        var op = SceneManager.LoadSceneAsync(1);
        var seen = new List<float>();
        // Loading scene 0 has already run a frame, so the updates during the build are counted
        // from here.
        int updatesBefore = oldUpdates;
        int frames = 0;
        while (!op.IsDone && frames++ < 20)
        {
            Assert.NotNull(host.Find("old"));
            Assert.Null(host.Find("step 1"));
            // Sampled before the frame runs, so the first value is the progress before any step.
            // The final 1 is checked after the loop.
            seen.Add(op.Progress);
            host.StepFrames(1);
        }
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        // One step a frame: four building frames, then the swap.
        Assert.True(seen.Count >= 5, $"progress seen {seen.Count} times");
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), string.Join(", ", seen));
        // Four different values rule out a load that stays at its first value and then jumps to
        // the end.
        Assert.True(seen.Distinct().Count() >= 4, string.Join(", ", seen));
        Assert.True(oldUpdates - updatesBefore >= 4, "the old scene kept updating while the new one was built");
        Assert.Null(host.Find("old"));
        for (int i = 1; i <= 4; i++) Assert.NotNull(host.Find("step " + i));
    }

    [Fact]
    public void Objects_the_running_scene_makes_between_steps_stay_in_it_and_go_with_it()
    {
        // The old scene makes a new object in each update, so some of them are made while the
        // other scene is half built.
        using var host = HostWithSteps(FourSteps, _ => new GameObject("old").AddComponent<Recorder>().OnUpdate = _ => new GameObject("made by old"));
        host.LoadScene(0);
        host.Context.Scenes.StepBudgetSeconds = 0;
        var op = SceneManager.LoadSceneAsync(1);
        host.StepFrames(2);
        Assert.False(op.IsDone);
        // Find looks in the active scene, so a hit shows that the object joined the running scene
        // and not the one under construction.
        Assert.NotNull(host.Find("made by old"));
        Assert.True(host.StepUntil(() => op.IsDone, 2f));
        host.StepFrames(1);
        Assert.Null(host.Find("made by old"));
    }

    /// <summary>
    /// The step budget is left alone here: a synchronous load must finish all four steps and the
    /// swap within a single frame.
    /// </summary>
    [Fact]
    public void A_synchronous_load_runs_every_step_on_the_next_frame()
    {
        using var host = HostWithSteps(FourSteps);
        host.LoadScene(0);
        SceneManager.LoadScene(1);
        host.StepFrames(1);
        Assert.Equal(1, SceneManager.ActiveBuildIndex);
        for (int i = 1; i <= 4; i++) Assert.NotNull(host.Find("step " + i));
    }

    /// <summary>
    /// The first step succeeds and leaves an object behind, so the failure comes with a partly
    /// built scene that has to be dropped.
    /// </summary>
    private static IEnumerable<float> ThrowsAtStepTwo(Scene _)
    {
        new GameObject("half built");
        yield return 0.3f;
        throw new InvalidOperationException("recipe broke");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recipe_that_throws_is_logged_and_the_current_scene_stays_and_runs(bool async)
    {
        int oldUpdates = 0;
        using var host = HostWithSteps(ThrowsAtStepTwo, _ => new GameObject("old").AddComponent<Recorder>().OnUpdate = _ => oldUpdates++);
        host.LoadScene(0);
        host.Context.Scenes.StepBudgetSeconds = 0;
        // Both cases of the theory log the same text, so older entries are removed to keep one
        // case from passing on the other's message.
        Log.ClearRecent();
        AsyncOperation? op = null;
        if (async) op = SceneManager.LoadSceneAsync(1);
        else SceneManager.LoadScene(1);
        // Four frames are more than the asynchronous case needs, as its recipe throws in the
        // second step at one step a frame.
        host.StepFrames(4);
        Assert.True(Log.Contains("recipe broke"));
        Assert.Equal(0, SceneManager.ActiveBuildIndex);
        Assert.NotNull(host.Find("old"));
        Assert.Null(host.Find("half built"));
        Assert.False(host.Context.Scenes.IsLoading);
        int before = oldUpdates;
        host.StepFrames(2);
        // One update a frame, as before the failure: the old scene neither stopped nor runs twice.
        Assert.Equal(before + 2, oldUpdates);
        if (op is not null) Assert.True(op.IsDone && op.Failed);
    }

    [Fact]
    public void A_load_of_an_unknown_scene_ends_as_failed_at_once()
    {
        using var host = HostWithSteps(FourSteps);
        host.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(99);
        // Checked before any frame is stepped, so a caller that waits on the operation does not
        // wait for a scene that cannot come.
        Assert.True(op.IsDone && op.Failed);
        host.StepFrames(1);
        Assert.Equal(0, SceneManager.ActiveBuildIndex);
    }

    [Fact]
    public void A_newer_request_during_a_stepped_load_drops_the_half_built_scene_and_fails_its_operation()
    {
        using var host = new HeadlessHost(registry =>
        {
            registry.Register(0, "old", _ => new GameObject("old"));
            registry.RegisterSteps(1, "stepped", FourSteps);
            registry.Register(2, "other", _ => new GameObject("other"));
        });
        host.LoadScene(0);
        host.Context.Scenes.StepBudgetSeconds = 0;
        var first = SceneManager.LoadSceneAsync(1);
        // Two of the four steps have run, so "step 1" exists in the unfinished scene when the next
        // request arrives.
        host.StepFrames(2);
        var second = SceneManager.LoadSceneAsync(2);
        // The request itself ends the older operation, without waiting for a frame, so no caller
        // is left holding one that never completes.
        Assert.True(first.IsDone && first.Failed);
        Assert.True(host.StepUntil(() => second.IsDone, 1f));
        host.StepFrames(1);
        Assert.Equal(2, SceneManager.ActiveBuildIndex);
        Assert.NotNull(host.Find("other"));
        Assert.Null(host.Find("step 1"));
    }

    /// <summary>
    /// The recipe adds its objects to the caller's list each time it runs, so the length of that
    /// list shows whether the scene was built once or again.
    /// </summary>
    private static HeadlessHost HostBuildingAhead(List<string> journal, List<GameObject> made)
        => new(registry =>
        {
            registry.Register(0, "other", _ => new GameObject("other").AddComponent<Recorder>().Label = "other");
            registry.Register(1, "ahead", _ =>
            {
                var floor = new GameObject("floor");
                floor.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(10f, 1f, 10f);
                for (int i = 0; i < 2; i++)
                {
                    var go = new GameObject("ahead " + i);
                    made.Add(go);
                    var r = go.AddComponent<Recorder>();
                    r.Journal = journal;
                    r.Label = "ahead " + i;
                }
            });
        });

    [Fact]
    public void A_scene_built_ahead_wakes_nothing_until_it_is_loaded_and_then_is_the_scene_that_was_built()
    {
        var journal = new List<string>();
        var made = new List<GameObject>();
        using var host = HostBuildingAhead(journal, made);
        host.BuildSceneNow(1);
        Assert.Equal(2, made.Count);
        Assert.Empty(journal);
        // The floor's collider needs a physics world while the scene is not yet active. It has to
        // belong to the scene being built, not to the current one.
        Assert.NotNull(made[0].Scene.FindService<PhysicsWorld>());
        Assert.NotEqual(1, host.ActiveScene.BuildIndex);
        Assert.Null(host.Find("ahead 0"));

        host.LoadSceneNow(1);
        Assert.Equal(1, host.ActiveScene.BuildIndex);
        // The recipe ran once: the objects it made are the scene's, now awake.
        Assert.Equal(2, made.Count);
        // The same instance, not just the same name: loading took over the scene built ahead
        // instead of building another.
        Assert.Same(made[0], host.Find("ahead 0"));
        Assert.Contains("ahead 0.Awake", journal);
        Assert.Contains("ahead 1.OnEnable", journal);
        // Its colliders are in the world made while it was built.
        Assert.True(Wheelhouse.Engine.Physics.Raycast(new System.Numerics.Vector3(0f, 5f, 0f), -System.Numerics.Vector3.UnitY, out var hit, 10f));
        // The ray starts at height 5 and runs 10 units down to -5, through the floor, so a hit
        // shows the collider followed its scene into use.
        Assert.Equal("floor", hit.Collider.GameObject.Name);
    }

    public static TheoryData<string> WaysPastABuiltScene => new() { "another scene now", "another scene next frame", "the host shuts down" };

    [Theory]
    [MemberData(nameof(WaysPastABuiltScene))]
    public void A_scene_built_ahead_and_never_loaded_is_torn_down_without_waking(string way)
    {
        var journal = new List<string>();
        var made = new List<GameObject>();
        // One case disposes of the host itself, so disposal sits in the finally block. In that
        // case Dispose runs twice and must accept it.
        var host = HostBuildingAhead(journal, made);
        try
        {
            host.BuildSceneNow(1);
            switch (way)
            {
                case "another scene now": host.LoadSceneNow(0); break;
                case "another scene next frame": SceneManager.LoadScene(0); host.StepFrames(1); break;
                default: host.Dispose(); break;
            }
            Assert.All(made, go => Assert.True(go.IsDestroyed, $"{go.Name} was left behind"));
            // The recorders got their journal inside the recipe, so a wake during teardown would
            // have been written here.
            Assert.DoesNotContain(journal, line => line.EndsWith(".Awake", StringComparison.Ordinal));
            // After a shutdown there is no active scene to ask about, so the index is checked only
            // in the other two cases.
            if (way != "the host shuts down") Assert.Equal(0, host.ActiveScene.BuildIndex);
        }
        finally { host.Dispose(); }
    }
}

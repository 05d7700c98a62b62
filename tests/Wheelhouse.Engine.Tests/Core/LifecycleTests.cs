/*
 * Pins down which lifecycle calls a behaviour receives, in what order and in which frame, by
 * running small scenes in a HeadlessHost. A test registers scene recipes, loads scene 0, which
 * builds it and runs a first frame, and then moves time on with StepFrames, StepSeconds or
 * StepUntil. Recorder components append their calls to a list that the test compares with the
 * expected sequence, while the small behaviours nested here probe what a call can see or change.
 * Objects, scene loads, time and the log are reached through static or parameterless calls, so the
 * host is created and loaded before a test makes objects outside a recipe.
 */
using System.Collections;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Waking is held back until the recipe has finished, so Journal and Label, set after
    /// AddComponent, are in place for the first recorded call.
    /// </summary>
    [Fact]
    public void A_fresh_scene_wakes_everything_before_any_start_and_starts_before_the_first_update()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            a.Journal = journal; a.Label = "a";
            var b = new GameObject("b").AddComponent<Recorder>();
            b.Journal = journal; b.Label = "b";
        });

        host.LoadScene(0);

        // Update entries are here without any StepFrames because LoadScene runs one frame itself.
        // FixedUpdate is filtered out so that the list does not depend on how many fixed steps
        // fall into that frame.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "b.Start",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Fields_set_while_a_scene_is_built_are_visible_in_awake()
    {
        string? seen = null;
        using var host = TestScenes.HostWith(_ =>
        {
            var r = new GameObject("a").AddComponent<Recorder>();
            r.Label = "set by the scene";
            // Copies the label at the moment of Awake; reading it after the load would not show
            // whether it had been set in time.
            r.OnAwake = x => seen = x.Label;
        });
        host.LoadScene(0);
        Assert.Equal("set by the scene", seen);
    }

    [Fact]
    public void Objects_created_at_run_time_wake_at_once_and_start_before_their_first_update()
    {
        // Outside a recipe AddComponent wakes the component before the test can set its Journal,
        // so the first two calls land in this static list. Other tests write to it too, hence the
        // Clear.
        var journal = Recorder.Unassigned;
        journal.Clear();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);

        var r = new GameObject("late").AddComponent<Recorder>();
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, journal);
        r.Label = "r";

        host.StepFrames(1);
        // Index 2 is the first entry after Awake and OnEnable, so Start must come before any kind
        // of update. It carries the label "r" because that was set before the frame ran.
        Assert.Equal("r.Start", journal[2]);
        Assert.Contains("r.Update", journal);
    }

    [Fact]
    public void Activation_changes_call_enable_and_disable_and_an_inactive_object_wakes_only_when_shown()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var parent = new GameObject("parent");
        // The parent is hidden before the child gets its component, so the component is added to
        // an object that is inactive in the hierarchy and its Awake is put off. That leaves time
        // to set Journal.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal; r.Label = "c";
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);

        parent.SetActive(false);
        Assert.Equal("c.OnDisable", journal[^1]);
        // Hiding the parent changes only the child's combined state; its own flag stays true,
        // which is why showing the parent is enough to bring it back.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // OnEnable needs both an active object and Enabled. Showing the parent while the component
        // is switched off adds nothing to the journal; the call comes only when Enabled turns
        // true.
        r.Enabled = false;
        parent.SetActive(true);
        Assert.Equal("c.OnDisable", journal[^1]);
        r.Enabled = true;
        Assert.Equal("c.OnEnable", journal[^1]);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_reaches_children_first()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var parent = new GameObject("p");
        var pr = parent.AddComponent<Recorder>(); pr.Journal = journal; pr.Label = "p";
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var cr = child.AddComponent<Recorder>(); cr.Journal = journal; cr.Label = "c";
        // This frame gets Awake, OnEnable and Start out of the way, so that after the Clear the
        // journal holds just the frame in which the destruction happens.
        host.StepFrames(1);
        journal.Clear();

        // Destroy is called from the middle of the update pass, with the child's Update and both
        // LateUpdates still to come. Tearing down at once would lose those three calls.
        pr.OnUpdate = _ => EngineObject.Destroy(parent);
        host.StepFrames(1);

        Assert.False(parent.IsAlive());
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Updates of the frame still ran; teardown came at its end, children first.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" },
            journal.Where(e => !e.EndsWith("FixedUpdate")));
        Assert.Null(host.ActiveScene.Find("p"));

        // No filter is used this time: after teardown not even a FixedUpdate may arrive.
        journal.Clear();
        host.StepFrames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_stops_updating()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var go = new GameObject("o");
        var r = go.AddComponent<Recorder>(); r.Journal = journal; r.Label = "r";
        host.StepFrames(1);

        // Destroying a component works in two stages: OnDisable comes inside the Destroy call,
        // while OnDestroy and the removal from the object wait for the end of the next frame.
        EngineObject.Destroy(r);
        Assert.Equal("r.OnDisable", journal[^1]);
        host.StepFrames(1);
        Assert.Equal("r.OnDestroy", journal[^1]);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go.IsAlive());
    }

    [Fact]
    public void Destroy_with_a_delay_waits_in_scaled_time()
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var go = new GameObject("timed");
        EngineObject.Destroy(go, 1f);
        // The delay of 1 second is used up in parts: 0.9 here, then 2 seconds at scale 0 that
        // count as nothing, then 0.2 at normal scale. The sum of 1.1 passes the limit only in the
        // last part.
        host.StepSeconds(0.9f);
        Assert.True(go.IsAlive());
        Time.TimeScale = 0f;
        host.StepSeconds(2f);
        Assert.True(go.IsAlive());
        Time.TimeScale = 1f;
        host.StepSeconds(0.2f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void A_scene_load_replaces_every_object_and_an_unknown_index_keeps_the_current_scene()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(
            _ => { var r = new GameObject("one").AddComponent<Recorder>(); r.Journal = journal; r.Label = "one"; },
            _ => { new GameObject("two"); });
        host.LoadScene(0);

        // Only indexes 0 and 1 are registered. The refused request leaves a log entry and throws
        // nothing, so the test checks the log as well as the index that stayed.
        SceneManager.LoadScene(7);
        host.StepFrames(1);
        Assert.Equal(0, SceneManager.ActiveBuildIndex);
        Assert.True(Log.Contains("build index 7"));

        // SceneManager.LoadScene takes effect in the next frame, unlike host.LoadScene above, so a
        // frame must be stepped before the new scene can be checked.
        SceneManager.LoadScene(1);
        host.StepFrames(1);
        Assert.Equal(1, SceneManager.ActiveBuildIndex);
        Assert.Contains("one.OnDestroy", journal);
        Assert.NotNull(host.Find("two"));
        Assert.Null(host.Find("one"));
    }

    [Fact]
    public void An_asynchronous_load_of_a_one_piece_recipe_keeps_the_old_scene_until_the_swap_and_ends_at_full_progress()
    {
        using var host = TestScenes.HostWith(_ => new GameObject("one"), _ => new GameObject("two"));
        host.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1);
        var seen = new List<float>();
        // The limit of five frames turns a load that never finishes into a failed assertion below
        // instead of an endless loop.
        for (int i = 0; i < 5 && !op.IsDone; i++)
        {
            seen.Add(op.Progress);
            // Until the load is done the old scene stays.
            Assert.NotNull(host.Find("one"));
            host.StepFrames(1);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // Pairs each sample with the one after it, so progress may stand still but not fall. A
        // single sample gives no pairs and passes.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
        Assert.NotNull(host.Find("two"));
        Assert.Null(host.Find("one"));
    }

    /// <summary>
    /// The throwing behaviour is created first and so updates first; the counter behind it grows
    /// only if the exception is caught for that one behaviour and the pass goes on.
    /// </summary>
    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_keep_running()
    {
        int updates = 0;
        using var host = TestScenes.HostWith(_ =>
        {
            new GameObject("bad").AddComponent<Recorder>().OnUpdate = _ => throw new InvalidOperationException("boom");
            new GameObject("good").AddComponent<Recorder>().OnUpdate = _ => updates++;
        });
        host.LoadScene(0);
        host.StepFrames(3);
        // One update comes from the frame that LoadScene runs and three from StepFrames, which
        // makes 4.
        Assert.Equal(4, updates);
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void Objects_made_during_an_update_join_the_next_frame()
    {
        int childUpdates = 0;
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        bool spawned = false;
        spawner.OnUpdate = _ =>
        {
            // Makes the spawner create a single object, so the expected counts stay at 0 after the
            // first frame and 1 after the second.
            if (spawned) return;
            spawned = true;
            new GameObject("spawned").AddComponent<Recorder>().OnUpdate = _ => childUpdates++;
        };
        host.StepFrames(1);
        // The new object was made inside the update pass and must not be picked up by that same
        // pass.
        Assert.Equal(0, childUpdates);
        host.StepFrames(1);
        Assert.Equal(1, childUpdates);
    }

    private sealed class PauseListener : Behaviour
    {
        /// <summary>
        /// Keeps the arguments in order, so a repeated or missing notification shows up as well as
        /// a wrong value.
        /// </summary>
        public List<bool> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    [Fact]
    public void Sending_the_application_to_the_background_and_back_reaches_live_behaviours_once_each_way()
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var visible = new GameObject("visible").AddComponent<PauseListener>();
        var hidden = new GameObject("hidden");
        var hiddenListener = hidden.AddComponent<PauseListener>();
        // Hidden only after its listener has woken, so this covers a behaviour that was live and
        // is now inactive, not one that never woke.
        hidden.SetActive(false);

        host.SetApplicationPaused(true);
        // Asking for the state already in force must not notify again: three requests lead to two
        // calls, true and then false.
        host.SetApplicationPaused(true);
        host.SetApplicationPaused(false);

        Assert.Equal(new[] { true, false }, visible.Heard);
        Assert.Empty(hiddenListener.Heard);
        Assert.False(Application.IsPaused);
    }

    private sealed class ChildCounter : Behaviour
    {
        /// <summary>
        /// A count cannot be -1, so this value would show that OnEnable had never run.
        /// </summary>
        public int SeenOnEnable = -1;
        /// <summary>
        /// The count is taken inside OnEnable because the test asks what the parent can see at that
        /// very moment, not after the whole tree has been activated.
        /// </summary>
        protected internal override void OnEnable() => SeenOnEnable = GetComponentsInChildren<Recorder>().Count;
    }

    [Fact]
    public void A_parent_shown_again_sees_its_children_active_in_its_own_on_enable()
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var panel = new GameObject("panel");
        var counter = panel.AddComponent<ChildCounter>();
        for (int i = 0; i < 2; i++) new GameObject("item" + i).Transform.SetParent(panel.Transform);
        panel.Transform.GetChild(0).GameObject.AddComponent<Recorder>();
        panel.Transform.GetChild(1).GameObject.AddComponent<Recorder>();
        // OnEnable already ran once when the counter was added to the still empty panel. Hiding
        // and showing the panel makes it run again, now with two children that must be active
        // before the parent is told.
        panel.SetActive(false);

        panel.SetActive(true);

        Assert.Equal(2, counter.SeenOnEnable);
    }

    private sealed class Ticker : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Runs inside OnDestroy and receives the dying behaviour, which lets a test add components
        /// or children while teardown is under way.
        /// </summary>
        public Action<Ticker>? Destroying;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroying?.Invoke(this);
    }

    /// <summary>
    /// Reports its disposal through the callback, so a test can count how often the scene that owns
    /// the service was let go.
    /// </summary>
    private sealed class DisposableService(Action disposed) : IDisposable
    {
        public void Dispose() => disposed();
    }

    /// <summary>
    /// Covers both ways of growing a dying object: a component on the object itself and a child
    /// with its own component. Neither may outlive the teardown that was running when it was added.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("child")]
    public void What_an_on_destroy_adds_to_its_dying_object_is_destroyed_with_it(string what)
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var go = new GameObject("dying");
        Ticker? late = null;
        go.AddComponent<Ticker>().Destroying = t =>
        {
            if (what == "component") late = t.GameObject.AddComponent<Ticker>();
            else
            {
                var child = new GameObject("late child");
                child.Transform.SetParent(t.Transform);
                late = child.AddComponent<Ticker>();
            }
        };

        EngineObject.Destroy(go);
        host.StepFrames(1);
        // The test does not demand zero updates, only that the number no longer changes over the
        // next three frames. A null here would mean that OnDestroy had not run.
        int updates = late!.Updates;
        host.StepFrames(3);

        Assert.True(late.IsDestroyed);
        Assert.Equal(updates, late.Updates);
    }

    [Fact]
    public void A_behaviour_added_to_a_destroyed_object_never_comes_to_life()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var go = new GameObject("gone");
        EngineObject.Destroy(go);
        host.StepFrames(1);

        // AddComponent still returns an instance for a destroyed object, not null, and the next
        // line depends on that. The instance counts as not alive from the start.
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        host.StepFrames(2);

        Assert.Empty(journal);
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void Objects_made_by_on_destroy_while_a_scene_unloads_go_with_that_scene()
    {
        Ticker? late = null;
        // The object is made by an OnDestroy that runs while scene 0 is being unloaded. It must
        // count as part of that scene and not slip into the one that follows.
        using var host = TestScenes.HostWith(
            _ => new GameObject("a").AddComponent<Ticker>().Destroying = _ => late = new GameObject("made while unloading").AddComponent<Ticker>(),
            _ => { });
        host.LoadScene(0);

        SceneManager.LoadScene(1);
        host.StepFrames(1);
        int updates = late!.Updates;
        host.StepFrames(3);

        Assert.True(late.IsDestroyed);
        Assert.Equal(updates, late.Updates);
        Assert.Null(host.Find("made while unloading"));
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_replaces_it_and_the_built_scene_is_let_go()
    {
        int disposed = 0;
        bool asked = false;
        // The host is built directly because three scenes are needed and TestScenes.HostWith
        // registers two at most.
        using var host = new HeadlessHost(r =>
        {
            r.Register(0, "start", _ => { });
            r.Register(1, "redirects", s =>
            {
                // The service is created for the scene under construction, so its disposal shows
                // that this scene was released although a newer request overtook it.
                s.GetService(_ => new DisposableService(() => disposed++));
                new GameObject("from the first");
                if (!asked) { asked = true; SceneManager.LoadSceneAsync(2); }
            });
            r.Register(2, "target", _ => new GameObject("from the second"));
        });
        host.LoadScene(0);

        SceneManager.LoadSceneAsync(1);
        // Waits for loading as a whole to end, since the first request leads to a second one. The
        // time limit keeps a chain that never settles from hanging the test.
        Assert.True(host.StepUntil(() => !host.Context.Scenes.IsLoading, maxSeconds: 1f));

        Assert.Equal(2, SceneManager.ActiveBuildIndex);
        // Exactly one disposal: the overtaken scene was neither leaked nor torn down twice.
        Assert.Equal(1, disposed);
        Assert.NotNull(host.Find("from the second"));
    }

    [Fact]
    public void A_behaviour_disabled_and_enabled_again_by_an_earlier_one_in_the_same_pass_still_updates_in_its_place_and_one_only_disabled_does_not()
    {
        var order = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        // Creation order sets the update order here, so the toggler acts before the three
        // behaviours it affects have had their turn in the pass.
        var toggler = new GameObject("toggler").AddComponent<Recorder>();
        var first = new GameObject("first").AddComponent<Recorder>();
        var second = new GameObject("second").AddComponent<Recorder>();
        var switchedOff = new GameObject("switched off").AddComponent<Recorder>();
        first.Journal = second.Journal = switchedOff.Journal = order;
        first.Label = "first"; second.Label = "second"; switchedOff.Label = "off";
        toggler.OnUpdate = _ => { first.Enabled = false; first.Enabled = true; };
        host.StepFrames(1);

        order.Clear();
        toggler.OnUpdate = _ => { first.Enabled = false; first.Enabled = true; switchedOff.Enabled = false; };
        host.StepFrames(3);

        // The dot matters: "first.LateUpdate" and "first.FixedUpdate" end in "Update" but not in
        // ".Update".
        var updates = order.Where(e => e.EndsWith(".Update")).ToList();
        // Three frames give three pairs. "first" keeps its place ahead of "second" instead of
        // moving to the end, and "off" is missing from the first frame on.
        Assert.Equal(new[] { "first.Update", "second.Update", "first.Update", "second.Update", "first.Update", "second.Update" }, updates);
    }

    private sealed class Reshower : Behaviour
    {
        public bool Once = true;
        protected internal override void OnDisable()
        {
            if (!Once) return;
            // Cleared before SetActive, so an OnDisable reached from within that call returns at
            // once instead of showing the object again.
            Once = false;
            GameObject.SetActive(true);
        }
    }

    [Fact]
    public void An_object_shown_again_by_its_own_on_disable_keeps_its_routines()
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var go = new GameObject("stubborn");
        go.AddComponent<Reshower>();
        var owner = go.AddComponent<Recorder>();
        int ticks = 0;
        // Counts one tick each time it is resumed and never ends by itself, so only the engine
        // could stop it.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        owner.StartCoroutine(Forever());
        host.StepFrames(1);

        go.SetActive(false);
        int before = ticks;
        host.StepFrames(3);

        Assert.True(go.ActiveInHierarchy);
        Assert.True(owner.IsActiveAndEnabled);
        // Exactly three more ticks for three frames: the routine was neither stopped by the brief
        // hiding nor resumed twice a frame.
        Assert.Equal(before + 3, ticks);
    }

    [Fact]
    public void A_scene_activation_handler_that_throws_is_logged_and_the_load_still_happens()
    {
        using var host = TestScenes.HostWith(_ => { }, _ => new GameObject("second"));
        host.LoadScene(0);
        // Subscribed after scene 0 is active, so the handler throws only for the switch to scene
        // 1.
        host.Context.Scenes.SceneActivated += _ => throw new InvalidOperationException("handler broke");

        SceneManager.LoadScene(1);
        host.StepFrames(1);

        Assert.Equal(1, SceneManager.ActiveBuildIndex);
        Assert.NotNull(host.Find("second"));
        Assert.True(Log.Contains("handler broke"));
    }

    [Fact]
    public void Shutting_the_host_down_tears_the_scene_down_and_keeps_what_it_stored()
    {
        var journal = new List<string>();
        // A fresh name for each run keeps stored values from an earlier or parallel run out of the
        // check.
        var path = Path.Combine(Path.GetTempPath(), $"wheelhouse-shutdown-{Guid.NewGuid():N}.txt");
        try
        {
            // There is no using here because the shutdown is the step under test and has to happen
            // before the file is read again.
            var host = new HeadlessHost(r => r.Register(0, "first", _ => { }), path);
            host.LoadScene(0);
            var r = new GameObject("saver").AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "s";
            // The value is written during teardown, so it survives only if Dispose saves the
            // preferences after the scene's OnDestroy calls.
            r.OnDestroyed = _ => PlayerPrefs.SetInt("lastWords", 7);
            host.Dispose();

            Assert.Equal(new[] { "s.OnDisable", "s.OnDestroy" }, journal.TakeLast(2));
            using var again = new HeadlessHost(preferencesPath: path);
            Assert.Equal(7, again.Prefs.GetInt("lastWords"));
        }
        finally
        {
            // The second host is disposed on leaving the try block, before this runs. File.Delete
            // accepts a missing file, so an early failure is not masked.
            File.Delete(path);
        }
    }
    /// <summary>
    /// Three ways to take a behaviour out of a running pass. The text names the case in the failure
    /// message and plays no part in the test.
    /// </summary>
    public static TheoryData<string, Action<Behaviour>> WaysToLeave => new()
    {
        { "switched off", r => r.Enabled = false },
        { "destroyed", r => EngineObject.Destroy(r) },
        { "its object hidden", r => r.GameObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_behaviour_an_earlier_one_takes_out_of_the_pass_gets_no_call_and_those_after_it_still_run(string how, Action<Behaviour> leave)
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        Recorder Make(string label)
        {
            var r = new GameObject(label).AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = label;
            return r;
        }
        var first = Make("first");
        var gone = Make("gone");
        Make("last");
        host.StepFrames(1);
        // The check makes the removal happen once, in the first measured frame; the second frame
        // then shows that the behaviour stays out.
        first.OnUpdate = _ => { if (gone.IsActiveAndEnabled) leave(gone); };

        journal.Clear();
        host.StepFrames(2);

        var calls = journal.Where(e => e.EndsWith("Update")).ToArray();
        // One frame's four calls, twice over. "last" sits right behind the removed behaviour, so
        // it would be missing if the removal made the pass skip an entry.
        Assert.True(new[] { "first.Update", "last.Update", "first.LateUpdate", "last.LateUpdate", "first.Update", "last.Update", "first.LateUpdate", "last.LateUpdate" }
            .SequenceEqual(calls.Where(e => !e.EndsWith("FixedUpdate"))), $"{how}: {string.Join(", ", calls)}");
    }

    /// <summary>
    /// Switching a behaviour off and on, or hiding and showing it, before its Start must not bring
    /// it into the pass any earlier than leaving it alone.
    /// </summary>
    public static TheoryData<string, Action<Behaviour>> WaysToWait => new()
    {
        { "left alone", _ => { } },
        { "switched off and on again", r => { r.Enabled = false; r.Enabled = true; } },
        { "hidden and shown again", r => { r.GameObject.SetActive(false); r.GameObject.SetActive(true); } },
    };

    [Theory]
    [MemberData(nameof(WaysToWait))]
    public void A_behaviour_made_after_the_update_pass_has_no_late_update_before_its_start(string how, Action<Behaviour> meanwhile)
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var maker = new GameObject("maker").AddComponent<Recorder>();
        maker.Journal = journal;
        maker.Label = "maker";
        host.StepFrames(1);
        IEnumerator MakeOne()
        {
            // Puts the rest of the routine into the routine step of the first frame stepped below,
            // after that frame's update pass.
            yield return null;
            var made = new GameObject("made").AddComponent<Recorder>();
            made.Journal = journal;
            made.Label = "made";
            meanwhile(made);
        }
        maker.StartCoroutine(MakeOne());

        journal.Clear();
        host.StepFrames(2);

        // Wake, enable and disable calls differ between the three cases, so they are dropped and
        // one expected list serves them all.
        var calls = journal.Where(e => !e.EndsWith("FixedUpdate") && !e.EndsWith("Awake") && !e.EndsWith("Enable") && !e.EndsWith("Disable")).ToArray();
        // Routines run between Update and LateUpdate: the new one waits for the next frame's Start.
        Assert.True(new[]
        {
            "maker.Update", "maker.LateUpdate",
            "made.Start", "maker.Update", "made.Update", "maker.LateUpdate", "made.LateUpdate",
        }.SequenceEqual(calls), $"{how}: {string.Join(", ", calls)}");
    }

    [Fact]
    public void A_behaviour_that_takes_itself_out_of_the_pass_and_then_throws_is_logged_and_the_pass_goes_on()
    {
        int after = 0;
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var quitter = new GameObject("quitter").AddComponent<Recorder>();
        new GameObject("after").AddComponent<Recorder>().OnUpdate = _ => after++;
        host.StepFrames(1);
        // Leaving first and throwing second means the pass has already changed when the exception
        // is caught, so the engine must still find its place in it.
        quitter.OnUpdate = r =>
        {
            r.Enabled = false;
            throw new InvalidOperationException("left and broke");
        };

        host.StepFrames(2);

        // One update from the frame before the handler was set and two from the frames after it.
        Assert.Equal(3, after);
        Assert.True(Log.Contains("left and broke"));
    }
}

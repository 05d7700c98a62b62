/*
 * Probes edge cases of the engine's lifecycle, scene loading, transforms and coroutines. Most
 * tests open a host, load scene 0, do something awkward such as creating or destroying objects
 * inside a callback, then step frames and look at what ran. Counter and Recorder supply the
 * evidence, one by counting updates and the other by journaling calls. Objects created after
 * LoadScene are built outside a recipe, while those made inside a HostWith callback belong to the
 * scene build, and the two wake at different moments.
 */
using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Core;

/// <summary>
/// Counts its updates and hands itself to a callback from OnDestroy, so a test can act on the
/// object while its teardown is under way.
/// </summary>
internal sealed class Counter : Behaviour
{
    public int Updates;
    public Action<Counter>? Destroyed;
    protected internal override void Update() => Updates++;
    protected internal override void OnDestroy() => Destroyed?.Invoke(this);
}

public class ProbeTests
{
    [Fact]
    public void P1_component_added_in_teardown()
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var go = new GameObject("x");
        Counter? late = null;
        // The new component is attached to the very object being torn down, after its destruction
        // has begun.
        go.AddComponent<Counter>().Destroyed = c => late = c.GameObject.AddComponent<Counter>();
        EngineObject.Destroy(go);
        host.StepFrames(1);
        Assert.NotNull(late);
        // The count is taken after the teardown frame and compared three frames later, so the test
        // demands that updates stop, not that none ever happened.
        int u = late!.Updates;
        host.StepFrames(3);
        Assert.Equal(u, late.Updates);
        Assert.True(late.IsDestroyed);
    }

    [Fact]
    public void P1b_child_added_in_teardown()
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var go = new GameObject("x");
        Counter? late = null;
        go.AddComponent<Counter>().Destroyed = c =>
        {
            // Here the latecomer sits on a new child object, so teardown has to reach a hierarchy
            // that grew while it was being destroyed.
            var child = new GameObject("child");
            child.Transform.SetParent(c.Transform);
            late = child.AddComponent<Counter>();
        };
        EngineObject.Destroy(go);
        host.StepFrames(1);
        int u = late!.Updates;
        host.StepFrames(3);
        Assert.Equal(u, late.Updates);
    }

    [Fact]
    public void P2_object_made_in_on_destroy_during_unload()
    {
        Counter? late = null;
        using var host = TestScenes.HostWith(_ =>
        {
            // Unloading scene 0 destroys "a", whose callback then creates a root object with no
            // parent to take it down. It must still not go on updating in scene 1.
            new GameObject("a").AddComponent<Counter>().Destroyed = _ => late = new GameObject("made in teardown").AddComponent<Counter>();
        }, _ => { });
        host.LoadScene(0);
        SceneManager.LoadScene(1);
        host.StepFrames(2);
        Assert.NotNull(late);
        int u = late!.Updates;
        host.StepFrames(3);
        Assert.Equal(u, late.Updates);
    }

    [Fact]
    public void P3_async_load_requested_during_build()
    {
        int disposed = 0;
        bool asked = false;
        using var host = new HeadlessHost(r =>
        {
            r.Register(0, "zero", _ => { });
            r.Register(1, "one", s =>
            {
                s.GetService(_ => new Disp(() => disposed++));
                // The flag lets only the first build of scene 1 ask for scene 2, so a repeated
                // build could not restart the chain. The request arrives while scene 1 is itself
                // still being built.
                if (!asked) { asked = true; SceneManager.LoadSceneAsync(2); }
            });
            r.Register(2, "two", _ => { });
        });
        host.LoadScene(0);
        SceneManager.LoadSceneAsync(1);
        host.StepFrames(6);
        Assert.Equal(2, SceneManager.ActiveBuildIndex);
        // One disposal shows that scene 1's service was released, and not released twice, on the
        // way to scene 2.
        Assert.Equal(1, disposed);
    }

    /// <summary>
    /// Has no guard against repeated calls, so a double disposal would show up in the count.
    /// </summary>
    private sealed class Disp(Action a) : IDisposable { public void Dispose() => a(); }

    [Fact]
    public void P4_lossy_scale_rotated_child()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalRotation = Rotation3.Euler(0, 90, 0);
        // After a yaw of 90 the child's X lies along the parent's unstretched Z and its Z along
        // the parent's X, so the lengths are 1 and 2. LossyScale must report the same per child
        // axis.
        var worldX = child.Transform.TransformVector(Vector3.UnitX).Length();
        var worldZ = child.Transform.TransformVector(Vector3.UnitZ).Length();
        var ls = child.Transform.LossyScale;
        Assert.Equal(worldX, ls.X, 3);
        Assert.Equal(worldZ, ls.Z, 3);
    }

    [Fact]
    public void P4b_reparent_keeps_world_size()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalRotation = Rotation3.Euler(0, 90, 0);
        var before = child.Transform.LocalToWorldMatrix;
        // With no parent left, the child's own scale has to take over the stretch of 2 for the
        // world matrix to stay put.
        child.Transform.SetParent(null, true);
        var after = child.Transform.LocalToWorldMatrix;
        // The index unrolls a 4 by 4 matrix: i = 6 is row 1, column 2.
        for (int i = 0; i < 16; i++) Assert.Equal(before[i / 4, i % 4], after[i / 4, i % 4], 3);
        child.Transform.SetParent(parent.Transform, true);
        var back = child.Transform.LocalToWorldMatrix;
        for (int i = 0; i < 16; i++) Assert.Equal(before[i / 4, i % 4], back[i / 4, i % 4], 3);
    }

    /// <summary>
    /// The rows sit on a pitch of straight up or down (270 equals -90) or within 0.01 degrees of
    /// it, where yaw and roll turn about the same axis and can't be told apart.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 0, 30)]
    [InlineData(270, 30, 20)]
    [InlineData(-90, 10, 50)]
    [InlineData(89.99f, 10, 50)]
    [InlineData(90.01f, 10, 50)]
    public void P5_gimbal(float x, float y, float z)
    {
        var q = Rotation3.Euler(x, y, z);
        var e = Rotation3.ToEuler(q);
        var q2 = Rotation3.Euler(e);
        // Rotations are compared instead of angles, because different angle triples can describe
        // the same rotation here.
        Assert.True(Rotation3.Angle(q, q2) < 0.1f, $"{e} angle {Rotation3.Angle(q, q2)}");
    }

    private sealed class Runner : Behaviour { }

    [Fact]
    public void P6_throwing_wait()
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var r = new GameObject("r").AddComponent<Runner>();
        bool after = false;
        IEnumerator Routine()
        {
            yield return null;
            // The null yield before this means the routine has already been resumed once when it
            // meets the throwing condition. The exception must neither escape StepFrames nor let
            // the routine run on.
            yield return new WaitUntil(() => throw new InvalidOperationException("boom"));
            after = true;
        }
        r.StartCoroutine(Routine());
        host.StepFrames(3);
        Assert.False(after);
    }

    [Fact]
    public void P7_start_after_disabled_before_first_frame()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var rec = new GameObject("a").AddComponent<Recorder>();
        rec.Journal = journal; rec.Label = "a";
        // Disabled before any frame has been stepped, so Start is still owed. It must be held back
        // until the component is enabled, then come once.
        rec.Enabled = false;
        host.StepFrames(2);
        Assert.DoesNotContain("a.Start", journal);
        rec.Enabled = true;
        host.StepFrames(1);
        Assert.Equal(1, journal.Count(x => x == "a.Start"));
    }

    [Fact]
    public void P8_destroy_during_awake()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ =>
        {
            var r = new GameObject("a").AddComponent<Recorder>();
            r.Journal = journal; r.Label = "a";
            // This is assigned after AddComponent, so it takes effect only because objects made in
            // a recipe wake later than that call.
            r.OnAwake = x => EngineObject.Destroy(x.GameObject);
        });
        host.LoadScene(0);
        host.StepFrames(2);
        // Nothing else in the test destroys the object, so this entry also proves that the Awake
        // callback ran.
        Assert.Contains("a.OnDestroy", journal);
        Assert.Null(host.Find("a"));
    }

    [Fact]
    public void P9_reparent_under_inactive()
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var rec = new GameObject("a").AddComponent<Recorder>();
        rec.Journal = journal; rec.Label = "a";
        // The component's own Enabled flag is untouched. Only its place under an inactive parent
        // turns it off, and moving it back to the root turns it on again.
        rec.Transform.SetParent(hidden.Transform);
        Assert.False(rec.IsActiveAndEnabled);
        Assert.Contains("a.OnDisable", journal);
        rec.Transform.SetParent(null);
        Assert.True(rec.IsActiveAndEnabled);
    }

    [Fact]
    public void P10_phase_list_disable_enable_destroy_each_other()
    {
        using var host = TestScenes.HostWith(_ => { });
        host.LoadScene(0);
        var cs = new List<Counter>();
        for (int i = 0; i < 6; i++) cs.Add(new GameObject("c" + i).AddComponent<Counter>());
        var boss = new GameObject("boss").AddComponent<Recorder>();
        int frame = 0;
        boss.OnUpdate = _ =>
        {
            frame++;
            // Toggling components from inside an Update changes the set of updating behaviours
            // while the engine is working through it.
            cs[1].Enabled = false; cs[1].Enabled = true;
            cs[4].Enabled = false;
            if (frame == 2) EngineObject.Destroy(cs[5]);
            cs[4].Enabled = true;
        };
        host.StepFrames(5);
        // Five frames must give at least four updates, so a component may miss one but not be
        // dropped. The destroyed sixth counter is left out.
        Assert.All(cs.Take(5), c => Assert.True(c.Updates >= 4));
    }
}

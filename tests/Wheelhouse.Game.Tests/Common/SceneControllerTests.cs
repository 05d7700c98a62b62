/*
 * Checks who holds the static instance slot of a SceneController type: the first controller of a
 * scene, the newcomer once another scene or host is loaded, and nobody after the holder is
 * destroyed. Each test loads scenes into a headless host, steps frames so the lifecycle callbacks
 * run, then reads the slot and the call counters kept by Probe.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Tests.Common;

public class SceneControllerTests : IDisposable
{
    private sealed class Probe : SceneController<Probe>
    {
        // Every probe made, so a destroyed one can still be asked what it did.
        public static readonly List<Probe> Made = new();
        public int registered, enabled, started, updated;
        /// <summary>
        /// Runs for a duplicate too, so the list holds it even when none of its callbacks are
        /// called.
        /// </summary>
        public Probe() => Made.Add(this);
        protected override void OnRegistered() => registered++;
        protected override void OnEnable() => enabled++;
        protected override void Start() => started++;
        protected override void Update() => updated++;
    }

    // Scene 0 and 1 each hold one probe; scene 2 builds two.
    private readonly HeadlessHost host = new(r =>
    {
        r.Register(0, "a", _ => new GameObject("Managers").AddComponent<Probe>());
        r.Register(1, "b", _ => new GameObject("Managers").AddComponent<Probe>());
        // Creation order matters to the tests: First is expected to take the slot and Second to be
        // the duplicate.
        r.Register(2, "twice", _ =>
        {
            new GameObject("First").AddComponent<Probe>();
            new GameObject("Second").AddComponent<Probe>();
        });
    });

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_second_controller_in_the_same_scene_destroys_its_own_object()
    {
        host.LoadScene(2);
        host.StepFrames(2);

        var first = host.Get("First").GetComponent<Probe>();
        Assert.Same(first, Probe.instance);
        Assert.Equal(1, first!.registered);
        Assert.Null(host.Find("Second"));
    }

    [Fact]
    public void A_controller_destroyed_as_a_second_one_does_nothing_at_all()
    {
        // The list is static and outlives a single test; without clearing it, indexes 0 and 1
        // could be probes of an earlier one.
        Probe.Made.Clear();
        host.LoadScene(2);
        host.StepFrames(2);

        Assert.Equal(2, Probe.Made.Count);
        var (first, second) = (Probe.Made[0], Probe.Made[1]);
        Assert.Equal((1, 1, 1), (first.registered, first.enabled, first.started));
        Assert.True(first.updated > 0);
        // A zero for enabled means the duplicate is stopped before OnEnable, not merely removed
        // later.
        Assert.Equal((0, 0, 0, 0), (second.registered, second.enabled, second.started, second.updated));
    }

    [Fact]
    public void A_new_scene_takes_the_slot_and_the_old_holder_no_longer_counts()
    {
        host.LoadScene(0);
        host.StepFrames(1);
        var old = Probe.instance;
        Assert.NotNull(old);

        host.LoadScene(1);
        host.StepFrames(1);

        var now = host.Get("Managers").GetComponent<Probe>();
        Assert.NotSame(old, now);
        Assert.Same(now, Probe.instance);
        Assert.Equal(1, now!.registered);
    }

    [Fact]
    public void A_live_holder_of_another_host_does_not_keep_the_slot()
    {
        host.LoadScene(0);
        host.StepFrames(1);
        var stale = Probe.instance!;

        // The first host is not disposed yet, so its probe has not been destroyed when this one
        // registers.
        using var other = new HeadlessHost(r => r.Register(0, "a", _ => new GameObject("Managers").AddComponent<Probe>()));
        other.LoadScene(0);
        other.StepFrames(1);

        var now = other.Get("Managers").GetComponent<Probe>()!;
        Assert.Same(now, Probe.instance);
        Assert.Equal(1, now.registered);
        // The answer depends on who asks: a probe of the first host gets null, not the other
        // host's controller.
        Assert.Null(Probe.InstanceFor(stale));
        Assert.Same(now, Probe.InstanceFor(now));
    }

    [Fact]
    public void Destroying_the_holder_empties_the_slot()
    {
        host.LoadScene(0);
        host.StepFrames(1);

        EngineObject.Destroy(Probe.instance!.GameObject);
        // The slot is read after a stepped frame, so it need not be empty the moment Destroy
        // returns.
        host.StepFrames(1);

        Assert.Null(Probe.instance);
    }
}

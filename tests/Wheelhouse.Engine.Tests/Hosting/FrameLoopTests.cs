/*
 * Checks how frame lengths turn into whole fixed steps, and what behaviours see of that time. The
 * first tests drive a GameClock by hand: BeginFrame takes a delta and returns a step count, and
 * the caller must then call AdvanceFixedStep that many times. The others build a scene in a
 * callback given to TestScenes.HostWith, load it, call Step, and read what small probe behaviours
 * wrote down. Probes are assigned inside the callback, so they stay null until the scene is
 * loaded.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Engine.Tests.Core;

namespace Wheelhouse.Engine.Tests.Hosting;

public class FrameLoopTests
{
    /// <summary>
    /// Scaled time goes in, at most five steps come out, and what the cap refuses is dropped
    /// instead of owed. With 0.019 of earlier debt and a delta of 0.5, 0.519 is due: five steps use
    /// 0.1, 0.4 is dropped, and the 0.019 stays as debt. At double speed 0.1 becomes 0.2, of which
    /// 0.1 runs and 0.1 is dropped.
    /// </summary>
    public static TheoryData<string, float, float, float[], int, float, float> Frames => new()
    {
        // name, fixed step, time scale, frame deltas (the last one is judged), steps, debt after, time dropped
        { "a short frame owes its time", 0.02f, 1f, new[] { 1f / 60f }, 0, 1f / 60f, 0f },
        { "an exact step", 0.02f, 1f, new[] { 0.02f }, 1, 0f, 0f },
        { "debt carries into the next frame", 0.02f, 1f, new[] { 0.015f, 0.015f }, 1, 0.01f, 0f },
        { "two and a half steps", 0.02f, 1f, new[] { 0.05f }, 2, 0.01f, 0f },
        { "a long frame is capped", 0.02f, 1f, new[] { 0.5f }, 5, 0f, 0.4f },
        { "the cap keeps earlier debt", 0.02f, 1f, new[] { 0.019f, 0.5f }, 5, 0.019f, 0.4f },
        { "time scale 0 runs nothing", 0.02f, 0f, new[] { 0.1f }, 0, 0f, 0f },
        { "half speed", 0.02f, 0.5f, new[] { 0.04f }, 1, 0f, 0f },
        { "double speed is capped too", 0.02f, 2f, new[] { 0.1f }, 5, 0f, 0.1f },
        { "a negative delta is no time", 0.02f, 1f, new[] { -1f }, 0, 0f, 0f },
        { "a broken delta is no time", 0.02f, 1f, new[] { float.NaN }, 0, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_accumulator_takes_whole_steps_and_keeps_game_time_on_the_fixed_clock(
        string name, float step, float scale, float[] deltas, int steps, float debt, float dropped)
    {
        var clock = new GameClock { FixedDeltaTime = step, TimeScale = scale };
        int taken = 0;
        foreach (var d in deltas)
        {
            // Overwritten on each pass, so the last frame's count is what gets judged: deltas
            // 0.015 and 0.015 give 0 steps, then 1 with 0.01 left.
            taken = clock.BeginFrame(d);
            for (int i = 0; i < taken; i++) clock.AdvanceFixedStep();
        }

        Assert.True(steps == taken, $"{name}: {taken} steps");
        Assert.Equal(debt, clock.FixedDebt, 5);
        Assert.Equal(dropped, clock.DroppedTime, 5);
        // Dropped time is in neither term on the left, so game time must leave it out too.
        Assert.Equal(clock.FixedTime + clock.FixedDebt, clock.GameTime, 5);
        Assert.InRange(clock.FixedDebt, 0f, step);
    }

    /// <summary>
    /// 0.049 owed under the old step plus 0.05 makes 0.099. Five steps of 0.01 leave 0.049, more
    /// than one new step, so 0.04 goes and 0.009 stays.
    /// </summary>
    [Fact]
    public void Debt_left_by_a_longer_step_is_dropped_to_less_than_one_of_the_new_steps()
    {
        var clock = new GameClock { FixedDeltaTime = 0.05f };
        clock.BeginFrame(0.049f);
        clock.FixedDeltaTime = 0.01f;

        int steps = clock.BeginFrame(0.05f);
        for (int i = 0; i < steps; i++) clock.AdvanceFixedStep();

        Assert.Equal(5, steps);
        Assert.Equal(0.009f, clock.FixedDebt, 5);
        Assert.Equal(0.04f, clock.DroppedTime, 5);
        Assert.Equal(clock.FixedTime + clock.FixedDebt, clock.GameTime, 5);
    }

    /// <summary>
    /// FixedUpdate may run several times in a frame; LastFixedTime keeps the last of them, which is
    /// what Update's time is compared with.
    /// </summary>
    private sealed class TimeProbe : Behaviour
    {
        public float LastFixedTime, UpdateTime, UpdateDelta;
        protected internal override void FixedUpdate() => LastFixedTime = Time.GameTime;
        protected internal override void Update() { UpdateTime = Time.GameTime; UpdateDelta = Time.DeltaTime; }
    }

    [Fact]
    public void One_long_frame_leaves_update_less_than_a_step_ahead_of_the_physics()
    {
        TimeProbe? probe = null;
        using var host = TestScenes.HostWith(_ => probe = new GameObject("probe").AddComponent<TimeProbe>());
        host.LoadScene(0);
        host.StepFrames(10);

        host.Step(1.5f);
        // Update sees the capped frame, not the 1.5 that was passed in.
        Assert.Equal(GameClock.DefaultMaxFixedSteps * GameClock.DefaultFixedDeltaTime, probe!.UpdateDelta, 5);
        host.StepFrames(30);

        Assert.InRange(probe.UpdateTime - probe.LastFixedTime, 0f, GameClock.DefaultFixedDeltaTime);
    }

    /// <summary>
    /// Time.DeltaTime answers with the step's length inside FixedUpdate and the frame's scaled
    /// length inside Update, hence one field for each.
    /// </summary>
    private sealed class DeltaProbe : Behaviour
    {
        public float FixedDelta, UpdateDelta;
        protected internal override void FixedUpdate() => FixedDelta = Time.DeltaTime;
        protected internal override void Update() => UpdateDelta = Time.DeltaTime;
    }

    [Fact]
    public void Each_host_s_behaviours_read_their_own_frame_and_step_lengths_when_several_hosts_run_in_turn()
    {
        DeltaProbe? a = null, b = null;
        using var first = TestScenes.HostWith(_ => a = new GameObject("a").AddComponent<DeltaProbe>());
        first.LoadSceneNow(0);
        using var second = TestScenes.HostWith(_ => b = new GameObject("b").AddComponent<DeltaProbe>());
        second.LoadSceneNow(0);
        second.Context.Clock.FixedDeltaTime = 0.01f;
        second.Context.Clock.TimeScale = 0.5f;

        for (int frame = 0; frame < 3; frame++)
        {
            first.Step(0.05f);
            second.Step(0.04f);
        }
        Assert.Equal((0.02f, 0.05f), (a!.FixedDelta, a.UpdateDelta));
        // The second host's 0.04 frame at half speed is 0.02 of game time, run as two steps of
        // 0.01.
        Assert.Equal((0.01f, 0.02f), (b!.FixedDelta, b.UpdateDelta));
        // Made current again without a frame, the first host answers with its own frame's length.
        first.MakeCurrent();
        Assert.Equal(0.05f, Time.DeltaTime);
        second.MakeCurrent();
        Assert.Equal(0.02f, Time.DeltaTime);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string>? Journal;
        private bool spawned;

        protected internal override void FixedUpdate()
        {
            if (spawned) return;
            spawned = true;
            var child = new GameObject("child").AddComponent<Recorder>();
            // Label and Journal must be filled in before the child's Start runs, or that entry
            // would be missing from the journal.
            child.Label = "child";
            child.Journal = Journal!;
        }
    }

    public static TheoryData<string, Action<List<string>>> Births => new()
    {
        { "in the scene", j => { var r = new GameObject("r").AddComponent<Recorder>(); r.Journal = j; r.Label = "child"; } },
        { "in FixedUpdate of a frame of several steps", j => new GameObject("spawner").AddComponent<Spawner>().Journal = j },
    };

    [Theory]
    [MemberData(nameof(Births))]
    public void Start_runs_before_the_first_fixed_update(string where, Action<List<string>> make)
    {
        var journal = new List<string>();
        using var host = TestScenes.HostWith(_ => make(journal));
        host.LoadSceneNow(0);
        // A frame of three steps: a behaviour made in the first hears FixedUpdate in the second.
        host.Step(0.06f);
        host.Step(0.06f);

        var child = journal.Where(e => e.StartsWith("child.")).ToList();
        // IndexOf gives -1 for a missing entry, so the check below also fails when either callback
        // was never heard.
        int start = child.IndexOf("child.Start"), fixedUpdate = child.IndexOf("child.FixedUpdate");
        Assert.True(start >= 0 && fixedUpdate > start, $"{where}: {string.Join(", ", child)}");
    }

    private sealed class ScriptedPush : Behaviour
    {
        public const int Judged = 150;
        public Rigidbody? Body;
        public int Steps;
        public (Vector3 Position, Quaternion Rotation, Vector3 Velocity)? Seen;

        protected internal override void FixedUpdate()
        {
            // Taken before push number 150 is added, so it shows the result of pushes 0 to 149.
            // Reading inside the step, not after the frame, matters because a frame at 30 a second
            // can run two steps.
            if (Steps == Judged) Seen ??= (Body!.Position, Body.Rotation, Body.Velocity);
            // The push follows the step count, never the frame: the same steps get the same forces.
            float t = Steps++ * Time.FixedDeltaTime;
            Body!.AddForce(new Vector3(30f * MathF.Cos(t), 0f, 20f), ForceMode.Force);
            Body.AddTorque(new Vector3(0f, 4f * MathF.Sin(2f * t), 0f), ForceMode.Force);
        }
    }

    /// <summary>
    /// Builds the same crate and ground anew, then feeds frames of 1/fps until the probe has its
    /// reading; the number of frames differs with fps, the step count at the reading does not.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Velocity) Drive(int fps)
    {
        Rigidbody? body = null;
        ScriptedPush? push = null;
        using var host = TestScenes.HostWith(_ =>
        {
            var ground = new GameObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            var crate = new GameObject("crate");
            crate.Transform.Position = new Vector3(0f, 0.6f, 0f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
            body = crate.AddComponent<Rigidbody>();
            body.Mass = 4f;
            push = crate.AddComponent<ScriptedPush>();
            push.Body = body;
        });
        host.LoadSceneNow(0);
        while (push!.Seen is null) host.Step(1f / fps);
        return push.Seen.Value;
    }

    [Fact]
    public void A_scripted_push_ends_in_the_same_place_at_30_and_60_frames_a_second()
    {
        var at30 = Drive(30);
        var at60 = Drive(60);

        // Guards the exact comparison below: two crates that never moved would be equal as well.
        Assert.True(at30.Position.Z > 2f, $"the crate hardly moved: {at30.Position}");
        Assert.Equal(at60, at30);
    }
}

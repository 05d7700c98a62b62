using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>
/// The engine's frame against the same work called in a plain loop: 2,000 behaviours
/// with per-frame updates (of one type, and spread over eight), 200 running tweens and 50
/// routines (BenchmarkDotNet). The plain loop calls each behaviour's work through their base.
/// </summary>
public class FrameLoopBench
{
    private const int Behaviours = 2000;
    private const int Routines = 50;
    private const float Dt = 1f / 60f;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("frame", _ => Micro.Run<FrameLoopBench>(
        ("engine frame / plain loop", nameof(EngineFrame), nameof(PlainLoop))));

    /// <summary>A behaviour with per-frame work; the plain loop calls <see cref="Work"/> through this base, as a plain game loop would.</summary>
    private abstract class Spinner : Behaviour
    {
        public float Angle;
        public float Speed = 90f;

        public abstract void Work(float dt);

        [MethodImpl(MethodImplOptions.NoInlining)]
        protected void Turn(float dt, float rate)
        {
            Angle += Speed * rate * dt;
            if (Angle > 360f) Angle -= 360f;
        }
    }

    // Eight sealed kinds, so the frame's calls are not all to one type (the best case for dispatch).
    private sealed class Spinner0 : Spinner { protected internal override void Update() => Work(Time.DeltaTime); public override void Work(float dt) => Turn(dt, 1.0f); }
    private sealed class Spinner1 : Spinner { protected internal override void Update() => Work(Time.DeltaTime); public override void Work(float dt) => Turn(dt, 1.1f); }
    private sealed class Spinner2 : Spinner { protected internal override void Update() => Work(Time.DeltaTime); public override void Work(float dt) => Turn(dt, 1.2f); }
    private sealed class Spinner3 : Spinner { protected internal override void Update() => Work(Time.DeltaTime); public override void Work(float dt) => Turn(dt, 1.3f); }
    private sealed class Spinner4 : Spinner { protected internal override void Update() => Work(Time.DeltaTime); public override void Work(float dt) => Turn(dt, 1.4f); }
    private sealed class Spinner5 : Spinner { protected internal override void Update() => Work(Time.DeltaTime); public override void Work(float dt) => Turn(dt, 1.5f); }
    private sealed class Spinner6 : Spinner { protected internal override void Update() => Work(Time.DeltaTime); public override void Work(float dt) => Turn(dt, 1.6f); }
    private sealed class Spinner7 : Spinner { protected internal override void Update() => Work(Time.DeltaTime); public override void Work(float dt) => Turn(dt, 1.7f); }

    private static Spinner Add(GameObject go, int kind) => kind switch
    {
        0 => go.AddComponent<Spinner0>(),
        1 => go.AddComponent<Spinner1>(),
        2 => go.AddComponent<Spinner2>(),
        3 => go.AddComponent<Spinner3>(),
        4 => go.AddComponent<Spinner4>(),
        5 => go.AddComponent<Spinner5>(),
        6 => go.AddComponent<Spinner6>(),
        _ => go.AddComponent<Spinner7>(),
    };

    /// <summary>
    /// How many behaviour types the 2,000 are spread over (in turn). Eight first: the runtime
    /// compiles each call site once, for the types it has seen, so the case run first decides
    /// the code of both loops for the other too. Compiled over one type, the eight-type case
    /// ran on guesses made for that one type, and the plain loop's figure swung from 14 to
    /// 24 us between runs; a game's frame sees many types from its first frames.
    /// </summary>
    [Params(8, 1)]
    public int Kinds { get; set; }

    private sealed class Ticker : Behaviour
    {
        public int Count;

        public IEnumerator Tick()
        {
            while (true)
            {
                Count++;
                yield return null;
            }
        }
    }

    private HeadlessHost host = null!;
    private List<Spinner> spinners = null!;
    private IEnumerator[] enumerators = null!;
    private PlainTweens plainTweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(r => r.Register(0, "bench", _ => { }));
        host.LoadScene(0);
        spinners = new List<Spinner>(Behaviours);
        for (int i = 0; i < Behaviours; i++) spinners.Add(Add(new GameObject("s" + i), i % Kinds));
        var tickers = new List<Ticker>();
        for (int i = 0; i < Routines; i++)
        {
            var t = new GameObject("t" + i).AddComponent<Ticker>();
            t.StartCoroutine(t.Tick());
            tickers.Add(t);
        }
        var tweenTargets = TweenLoad.Start(host);
        enumerators = tickers.Select(t => t.Tick()).ToArray();
        plainTweens = new PlainTweens(tweenTargets);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => host.Step(Dt);

    [Benchmark(Baseline = true, Description = "plain loop (peer)")]
    public void PlainLoop()
    {
        for (int i = 0; i < spinners.Count; i++) spinners[i].Work(Dt);
        for (int i = 0; i < enumerators.Length; i++) enumerators[i].MoveNext();
        plainTweens.Step(Dt);
    }

    /// <summary>The same interpolation the tweens do, written out by hand.</summary>
    private sealed class PlainTweens
    {
        private readonly Transform[] targets;
        private readonly float[] elapsed;

        public PlainTweens(Transform[] targets)
        {
            this.targets = targets;
            elapsed = new float[targets.Length];
        }

        public void Step(float dt)
        {
            for (int i = 0; i < targets.Length; i++)
            {
                float t = elapsed[i] += dt;
                // The remainder is taken first, giving a progress from 0 to 1 that restarts every
                // 2 s. At t = 2.5, p is 0.25, e is about 0.146 and the height about 0.73.
                float p = t % 2f / 2f;
                float e = -(MathF.Cos(MathF.PI * p) - 1f) / 2f;
                targets[i].LocalPosition = new Vector3(0f, e * 5f, 0f);
            }
        }
    }
}

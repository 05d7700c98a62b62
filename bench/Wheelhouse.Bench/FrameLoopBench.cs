/*
 * Compares one host.Step with a hand-written loop over equivalent work. Setup fills an empty scene
 * with spinning behaviours, coroutines and tweens, then prepares the plain loop's side: it calls
 * the same Spinner objects and moves the same tween targets, but has its own enumerators and
 * elapsed times. A change to the load on one side needs the same change on the other, or the ratio
 * loses its meaning.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>
/// The engine's frame against the same work called in a plain loop: 2,000 behaviours
/// with per-frame updates, 200 running tweens and 50 routines (BenchmarkDotNet).
/// </summary>
public class FrameLoopBench
{
    private const int Behaviours = 2000;
    private const int Routines = 50;
    private const float Dt = 1f / 60f;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("frame", _ => Micro.Run<FrameLoopBench>(
        ("engine frame / plain loop", nameof(EngineFrame), nameof(PlainLoop))));

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        public float Speed = 90f;

        protected internal override void Update() => Work(Time.DeltaTime);

        /// <summary>
        /// Without inlining, both sides pay for a real call to the same body, and the plain loop
        /// cannot have it folded in.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Work(float dt)
        {
            Angle += Speed * dt;
            // One subtraction is enough because a step adds only 90/60 = 1.5 degrees: 359.5
            // becomes 361, then 1.
            if (Angle > 360f) Angle -= 360f;
        }
    }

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
        for (int i = 0; i < Behaviours; i++) spinners.Add(new GameObject("s" + i).AddComponent<Spinner>());
        var tickers = new List<Ticker>();
        for (int i = 0; i < Routines; i++)
        {
            var t = new GameObject("t" + i).AddComponent<Ticker>();
            t.StartCoroutine(t.Tick());
            tickers.Add(t);
        }
        var tweenTargets = TweenLoad.Start(host);
        // Each call to Tick makes a fresh enumerator, separate from the one given to
        // StartCoroutine. ToArray creates them now, so the benchmark only advances them.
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

using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>
/// The engine's frame against the same work called in a plain loop: 2,000 behaviours
/// with per-frame updates, 200 running tweens and 50 routines.
/// </summary>
internal static class FrameLoopBench
{
    private const int Behaviours = 2000;
    private const int Routines = 50;
    private const int Frames = 3000;
    private const int Rounds = 9;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("frame", _ => Run());

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        public float Speed = 90f;

        protected internal override void Update() => Work(Time.DeltaTime);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Work(float dt)
        {
            Angle += Speed * dt;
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

    private static void Run()
    {
        using var host = new HeadlessHost(r => r.Register(0, "bench", _ => { }));
        host.LoadScene(0);
        var spinners = new List<Spinner>(Behaviours);
        for (int i = 0; i < Behaviours; i++) spinners.Add(new GameObject("s" + i).AddComponent<Spinner>());
        var tickers = new List<Ticker>();
        for (int i = 0; i < Routines; i++)
        {
            var t = new GameObject("t" + i).AddComponent<Ticker>();
            t.StartCoroutine(t.Tick());
            tickers.Add(t);
        }
        var tweenTargets = TweenLoad.Start(host);
        float dt = 1f / 60f;

        var enumerators = tickers.Select(t => t.Tick()).ToArray();
        var plainTweens = new PlainTweens(tweenTargets);
        Action engineFrame = () => host.Step(dt);
        Action plainFrame = () =>
        {
            for (int i = 0; i < spinners.Count; i++) spinners[i].Work(dt);
            for (int i = 0; i < enumerators.Length; i++) enumerators[i].MoveNext();
            plainTweens.Step(dt);
        };
        // Alternate the two so a busy neighbour weighs on both alike.
        var (engine, plain) = Measure.Alternating(Rounds, Frames, engineFrame, plainFrame);

        Console.WriteLine($"frame loop: {Behaviours} behaviours, {TweenLoad.Count} tweens, {Routines} routines, {Frames} frames (median of {Rounds} alternating rounds)");
        Console.WriteLine($"  engine frame : {engine}");
        Console.WriteLine($"  plain loop   : {plain}");
        Console.WriteLine($"  ratio        : {engine.MicrosecondsPerOp / plain.MicrosecondsPerOp:F2}x");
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
                float p = t % 2f / 2f;
                float e = -(MathF.Cos(MathF.PI * p) - 1f) / 2f;
                targets[i].LocalPosition = new Vector3(0f, e * 5f, 0f);
            }
        }
    }
}

using System.Diagnostics;

namespace Wheelhouse.Bench;

/// <summary>Times a repeated action and counts what it allocates on this thread.</summary>
internal static class Measure
{
    public readonly record struct Result(double MicrosecondsPerOp, double BytesPerOp)
    {
        public override string ToString() => $"{MicrosecondsPerOp,10:F2} us/op {BytesPerOp,10:F1} B/op";
    }

    public static Result Run(int iterations, Action step, int warmup = 200)
    {
        for (int i = 0; i < warmup; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Result(sw.Elapsed.TotalMicroseconds / iterations, bytes / (double)iterations);
    }

    /// <summary>The median of several runs, which shrugs off a noisy neighbour.</summary>
    public static Result Median(int runs, int iterations, Action step)
    {
        var results = Enumerable.Range(0, runs).Select(_ => Run(iterations, step)).OrderBy(r => r.MicrosecondsPerOp).ToArray();
        return results[results.Length / 2];
    }

    /// <summary>Runs two actions in alternating rounds and gives the median of each.</summary>
    public static (Result a, Result b) Alternating(int rounds, int iterations, Action a, Action b)
    {
        var ra = new List<Result>();
        var rb = new List<Result>();
        for (int i = 0; i < rounds; i++)
        {
            ra.Add(Run(iterations, a));
            rb.Add(Run(iterations, b));
        }
        static Result Mid(List<Result> r) => r.OrderBy(x => x.MicrosecondsPerOp).ElementAt(r.Count / 2);
        return (Mid(ra), Mid(rb));
    }
}

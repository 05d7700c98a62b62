using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Wheelhouse.Bench;

/// <summary>
/// The micro scenarios run under BenchmarkDotNet: it warms each case up until the runtime has
/// finished optimising it (tiered compilation included), then times enough iterations for a
/// stable mean, and counts the bytes each operation allocates. In process, so the scenario
/// classes can use the engine's internals; each case's [GlobalSetup] builds its own world.
/// After the table, one line per peer pair gives the ratio the limits are stated in.
/// </summary>
internal static class Micro
{
    private static IConfig Config()
    {
        var job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithId("in-process");
        if (Environment.GetEnvironmentVariable("WHEELHOUSE_BENCH_QUICK") is not null)
            job = job.WithWarmupCount(3).WithIterationCount(5);
        return ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddLogger(ConsoleLogger.Default)
            .AddExporter(MarkdownExporter.Console)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "wheelhouse-bench-artifacts"))
            .WithOptions(ConfigOptions.DisableLogFile | ConfigOptions.JoinSummary);
    }

    /// <summary>Runs one scenario class and prints its ratio lines.</summary>
    public static void Run<T>(params (string Name, string Method, string Peer)[] ratios)
    {
        var summary = BenchmarkRunner.Run<T>(Config());
        Console.WriteLine();
        var parameterSets = summary.Reports.Select(r => r.BenchmarkCase.Parameters.DisplayInfo).Distinct().ToList();
        foreach (var (name, method, peer) in ratios)
        {
            foreach (var parameters in parameterSets)
            {
                var a = Find(summary, method, parameters);
                var b = Find(summary, peer, parameters);
                string label = parameters.Length == 0 ? name : $"{name} {parameters}";
                if (a is null || b is null) { Console.WriteLine($"  {label}: not measured"); continue; }
                Console.WriteLine($"  {label,-34}: {a.Value.Mean / b.Value.Mean,7:0.00##}x time   ({a.Value.Mean / 1000:F2} us vs {b.Value.Mean / 1000:F2} us; {a.Value.Bytes:F0} B vs {b.Value.Bytes:F0} B per op)");
            }
        }
    }

    private static (double Mean, double Bytes)? Find(Summary summary, string method, string parameters)
    {
        foreach (var report in summary.Reports)
        {
            if (report.BenchmarkCase.Descriptor.WorkloadMethod.Name != method || report.ResultStatistics is null) continue;
            if (report.BenchmarkCase.Parameters.DisplayInfo != parameters) continue;
            double bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
            return (report.ResultStatistics.Mean, bytes);
        }
        return null;
    }
}

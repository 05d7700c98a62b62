using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>
/// What the preference store costs a frame (BenchmarkDotNet): a steady frame with nothing
/// changed, a typed read, a frame in which one key changed (a garage slider being dragged
/// writes every frame: the main thread only hands a snapshot to the background writer), and
/// the whole safe write of one change (hand-over, write, flush to disk, rename) against its
/// peer, a plain overwrite of the same bytes with no flush and no rename.
/// </summary>
public class PrefsBench
{
    private const int Keys = 60;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("prefs", _ => Micro.Run<PrefsBench>(
        ("frame with a change / plain write", nameof(FrameWithAChange), nameof(PlainOverwrite)),
        ("change until on disk / plain write", nameof(ChangeUntilOnDisk), nameof(PlainOverwrite))));

    private string folder = "";
    private string plainPath = "";
    private PreferenceStore store = null!;
    private int tick;

    // A value that differs from the one before at every call, however many calls are made
    // (a growing float would stop changing once the step is below its precision).
    private float NextCamber() => (++tick % 1000) * 0.01f;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "wheelhouse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        plainPath = Path.Combine(folder, "plain.txt");
        store = PreferenceStore.Open(Path.Combine(folder, "prefs.txt"));
        for (int i = 0; i < Keys; i++) store.SetInt("Wheel" + i, i);
        store.SetString("CarPlate", "34 WH 2026");
        store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.WaitForWrites();
        Console.WriteLine($"// preference store: {store.Count} keys, {new FileInfo(store.Path!).Length} bytes on disk");
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "frame, nothing changed")]
    public void FrameNothingChanged() => store.FlushIfChanged();

    [Benchmark(Description = "GetInt")]
    public int GetInt() => store.GetInt("Wheel7");

    [Benchmark(Description = "frame, one key changed (hand-over)")]
    public void FrameWithAChange()
    {
        store.SetFloat("Camber", NextCamber());
        store.FlushIfChanged();
    }

    [Benchmark(Description = "change until on disk")]
    public void ChangeUntilOnDisk()
    {
        store.SetFloat("Camber", NextCamber());
        store.Save();
    }

    [Benchmark(Baseline = true, Description = "plain overwrite (peer)")]
    public void PlainOverwrite()
    {
        store.SetFloat("Camber", NextCamber());
        File.WriteAllBytes(plainPath, PreferenceFile.Write(Snapshot(store)));
    }

    private static Dictionary<string, PreferenceValue> Snapshot(PreferenceStore store)
    {
        var copy = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
            if (store.TryGetValue(key, out var v)) copy[key] = v;
        return copy;
    }
}

using System.Runtime.CompilerServices;
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>
/// What the preference store costs a frame: a steady frame with nothing changed, a frame in
/// which one key changed (a garage slider being dragged writes every frame: the main thread
/// only hands a snapshot to the background writer), and the whole safe write of one change
/// (hand-over, write, flush to disk, rename) against its peer, a plain overwrite of the same
/// bytes with no flush and no rename.
/// </summary>
internal static class PrefsBench
{
    private const int Keys = 60;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("prefs", _ => Run());

    private static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wheelhouse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "prefs.txt");
            var store = PreferenceStore.Open(path);
            for (int i = 0; i < Keys; i++) store.SetInt("Wheel" + i, i);
            store.SetString("CarPlate", "34 WH 2026");
            store.FlushIfChanged();

            var idle = Measure.Median(5, 100_000, store.FlushIfChanged);
            var reads = Measure.Median(5, 100_000, () => store.GetInt("Wheel7"));

            float camber = 0f;
            var changed = Measure.Median(5, 200, () =>
            {
                camber += 0.01f;
                store.SetFloat("Camber", camber);
                store.FlushIfChanged();
            });
            store.WaitForWrites();

            var onDisk = Measure.Median(5, 200, () =>
            {
                camber += 0.01f;
                store.SetFloat("Camber", camber);
                store.Save();
            });

            var plainPath = Path.Combine(folder, "plain.txt");
            var plain = Measure.Median(5, 200, () =>
            {
                camber += 0.01f;
                store.SetFloat("Camber", camber);
                File.WriteAllBytes(plainPath, PreferenceFile.Write(Snapshot(store)));
            });

            Console.WriteLine($"preference store: {Keys + 2} keys, {new FileInfo(path).Length} bytes on disk (median of 5)");
            Console.WriteLine($"  frame, nothing changed     : {idle}");
            Console.WriteLine($"  GetInt                     : {reads}");
            Console.WriteLine($"  frame, one key changed     : {changed}   (main thread: snapshot handed to the writer)");
            Console.WriteLine($"  change until on disk       : {onDisk}   (hand-over, write, flush, rename)");
            Console.WriteLine($"  plain overwrite (peer)     : {plain}");
            Console.WriteLine($"  safe write / plain write   : {onDisk.MicrosecondsPerOp / plain.MicrosecondsPerOp:F2}x");
            Console.WriteLine($"  frame cost / plain write   : {changed.MicrosecondsPerOp / plain.MicrosecondsPerOp:F3}x");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static Dictionary<string, PreferenceValue> Snapshot(PreferenceStore store)
    {
        var copy = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
            if (store.TryGetValue(key, out var v)) copy[key] = v;
        return copy;
    }
}

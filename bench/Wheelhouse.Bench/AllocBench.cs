using System.Runtime.CompilerServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Taxi;

namespace Wheelhouse.Bench;

/// <summary>
/// Bytes allocated per frame in every scene, headless at 30 frames per second, with each frame
/// filed under what happened in it: a coin paid, a barrel knocked, a checkpoint passed, a
/// passenger boarding or getting out, a challenge starting or ending (its result), a drift run's
/// end, a sound starting, or nothing (steady). The city (four times: as it comes, and from a
/// barrel, a taxi and a checkpoint marker, the others hidden until that challenge is over) and
/// the free scenes are played by the autopilot, the drift run by the bench's key drifter to its end, the menu stands. Each scene is
/// played twice in the process, in fresh hosts: the first run warms what the process makes once
/// (compiled code, shared clips), the second is reported, so a scene's first coin still counts.
/// The autopilot's own driving (reading its input: way planning, the traffic sense) is metered
/// and left out, and frames in which it planned a way are filed apart (a dev tool's, not the
/// game's; its taps on the game's buttons count). Set ALLOC_BENCH_TRACE to list the allocating frames.
/// </summary>
internal static class AllocBench
{
    private static readonly bool Trace = Environment.GetEnvironmentVariable("ALLOC_BENCH_TRACE") is not null;

    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("alloc", _ => Run());

    private static void Run()
    {
        var scenes = new (string Name, int Index, int Frames)[]
        {
            ("menu", GameScenes.Menu, 600),
            ("city", GameScenes.City, 3600),
            ("city", CityFirst + 0, 3600),
            ("city", CityFirst + 1, 3600),
            ("city", CityFirst + 2, 3600),
            ("offroad", GameScenes.Offroad, 3600),
            ("airport", GameScenes.Airport, 3600),
            ("drift", GameScenes.Drift, 0),
        };
        var table = new SortedDictionary<string, (int Frames, long Bytes, long Max)>(StringComparer.Ordinal);
        Console.WriteLine("bytes allocated per frame, by what happened in the frame (second run of each scene)");
        Console.WriteLine($"  {"scene",-8} {"event",-22} {"frames",7} {"bytes",9} {"B/frame",9} {"max B",7}");
        foreach (var (name, index, frames) in scenes)
        {
            if (index < CityFirst) table.Clear();
            Play(index, frames, report: null);
            Play(index, frames, table);
            if (index == GameScenes.City || index == CityFirst || index == CityFirst + 1) continue;
            foreach (var (what, t) in table)
                Console.WriteLine($"  {name,-8} {what,-22} {t.Frames,7} {t.Bytes,9} {t.Bytes / (double)t.Frames,9:F1} {t.Max,7}");
        }
    }

    /// <summary>What the game shows of itself, read after each frame to tell what happened in it.</summary>
    private readonly record struct Seen(int Money, int Count, ChallengePhase Phase, bool Seated, bool Aboard, bool DriftEnded, int Sounds, int Plans)
    {
        public static Seen Now(CarAutopilot? pilot)
        {
            var manager = GameManager.instance;
            var rules = manager?.GetComponent<Passenger>();
            return new Seen(
                PlayerPrefs.GetInt(StoredKeys.Money, 0),
                manager?.CurrentCount ?? 0,
                manager?.Phase ?? ChallengePhase.Free,
                rules?.isSeated ?? false,
                rules?.isPassengerOn ?? false,
                GameManagerDrift.instance?.isGameEnded ?? false,
                AudioMixer.Current.PlayCount,
                pilot?.Driver?.Plans ?? 0);
        }

        /// <summary>The first thing that happened between two readings, by weight.</summary>
        public string Between(Seen after, int gameType)
        {
            if (after.Plans != Plans) return "(autopilot planning)";
            if (after.Phase != Phase) return after.Phase is ChallengePhase.Completing or ChallengePhase.Ended ? "challenge result" : $"challenge {after.Phase.ToString().ToLowerInvariant()}";
            if (after.DriftEnded != DriftEnded) return "drift run end";
            if (after.Seated != Seated || after.Aboard != Aboard) return after.Seated ? "passenger boards" : "passenger leaves";
            if (after.Count != Count) return gameType switch { 0 => "barrel knocked", 2 => "checkpoint passed", _ => "challenge count" };
            if (after.Money != Money) return "coin";
            if (after.Sounds != Sounds) return "sound starts";
            return "steady";
        }
    }

    /// <summary>An input source passed through, with the bytes it allocated while reading.</summary>
    private sealed class MeteredInput(IDrivingInputSource inner) : IDrivingInputSource
    {
        public long Bytes;

        public void Read(ref DrivingInput input)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            inner.Read(ref input);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
    }

    /// <summary>The city played from a marker of one kind first (barrels, taxi, checkpoints), so every kind of challenge is played.</summary>
    private const int CityFirst = 100;

    private static void Play(int index, int frames, SortedDictionary<string, (int Frames, long Bytes, long Max)>? report)
    {
        int first = index >= CityFirst ? index - CityFirst : -1;
        if (first >= 0) index = GameScenes.City;
        bool driving = index != GameScenes.Menu && index != GameScenes.Drift;
        CarAutopilot.EngagedAtStart = driving;
        try
        {
            using var host = new HeadlessHost(GameScenes.Register);
            host.LoadScene(index);
            host.StepFrames(90);
            if (first >= 0)
                foreach (var marker in InstantiateManager.instance!.challengeObjects)
                    if (marker.GetComponent<FreeChallenge>()!.gameType != first) marker.SetActive(false);
            var pilot = driving ? EngineObject.FindObjectOfType<CarAutopilot>() : null;
            // The autopilot's driving (its way planning, its traffic sense) is a dev tool's, not the game's: metered apart.
            var metered = pilot is null ? null : new MeteredInput(pilot);
            if (metered is not null && VehicleSceneManager.Instance is { } cars)
            {
                cars.RemoveInputSource(pilot!);
                cars.AddInputSource(metered);
            }
            DriftBench.KeyDrifter? drifter = index == GameScenes.Drift ? new DriftBench.KeyDrifter(host.InputDriver, VehicleScene.PlayerVehicle!) : null;
            var seen = Seen.Now(pilot);
            int afterEnd = 0;
            for (int f = 0; frames == 0 || f < frames; f++)
            {
                drifter?.Drive();
                int gameType = GameManager.instance?.gameType ?? -1;
                long a = GC.GetAllocatedBytesForCurrentThread(), driven = metered?.Bytes ?? 0;
                host.Step(host.FrameDelta);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a - ((metered?.Bytes ?? 0) - driven);
                var now = Seen.Now(pilot);
                string what = seen.Between(now, gameType);
                seen = now;
                if (report is not null)
                {
                    report.TryGetValue(what, out var t);
                    report[what] = (t.Frames + 1, t.Bytes + bytes, Math.Max(t.Max, bytes));
                    if (Trace && bytes > 0) Console.WriteLine($"    scene {index} frame {f}: {bytes} B, {what}");
                }
                // The drift run is measured to its end and its result, no further.
                if (drifter is not null && now.DriftEnded && ++afterEnd > 60) break;
            }
        }
        finally { CarAutopilot.EngagedAtStart = false; }
    }
}

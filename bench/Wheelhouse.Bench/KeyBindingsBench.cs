using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Wheelhouse.Engine;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Bench;

/// <summary>
/// What the keyboard's driving keys cost a physics step (BenchmarkDotNet): the four pedal and
/// steering look-ups the car makes each step while W is held (each free second key also asks
/// whether any action has it), through the bindings' table, against its peer, the same
/// look-ups answered by reading the store each time (11 stored keys per look-up of a free W),
/// with nothing stored and with every key stored (a player who rebound them).
/// </summary>
public class KeyBindingsBench
{
    [ModuleInitializer]
    internal static void Register() => Scenarios.Register("keys", _ => Micro.Run<KeyBindingsBench>(
        ("table / store read per look-up", nameof(ThroughTheTable), nameof(ReadingTheStore))));

    private static readonly DrivingAction[] Driving = { DrivingAction.Throttle, DrivingAction.Brake, DrivingAction.SteerLeft, DrivingAction.SteerRight };
    private HeadlessHost host = null!;
    private InputState input = null!;

    /// <summary>Whether the player has rebound the keys (each then stored and checked).</summary>
    [Params(false, true)]
    public bool Rebound { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(r => r.Register(0, "empty", _ => { }));
        host.LoadScene(0);
        if (Rebound) KeyBindings.ResetAll();
        host.InputDriver.Hold(KeyCode.W);
        host.StepFrames(1);
        input = host.Context.Input;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "one step's look-ups, table")]
    public int ThroughTheTable()
    {
        int held = 0;
        foreach (var a in Driving) if (KeyBindings.Held(input, a)) held++;
        return held;
    }

    [Benchmark(Description = "one step's look-ups, store read each time")]
    public int ReadingTheStore()
    {
        int held = 0;
        foreach (var a in Driving)
        {
            if (input.GetKey(Stored(a))) { held++; continue; }
            var alt = KeyBindings.Alternate(a);
            if (alt == KeyCode.None || !input.GetKey(alt)) continue;
            bool bound = false;
            for (int i = 0; i < KeyBindings.Actions.Count; i++) bound |= Stored((DrivingAction)i) == alt;
            if (!bound) held++;
        }
        return held;
    }

    // A look-up as it was: the stored key read and checked on every call.
    private static KeyCode Stored(DrivingAction action)
    {
        int stored = PlayerPrefs.GetInt(KeyBindings.StoredKey(action), -1);
        if (stored < 0) return KeyBindings.Default(action);
        var key = (KeyCode)stored;
        return stored >= (int)KeyCode.Count || KeyBindings.IsReserved(key) ? KeyBindings.Default(action) : key;
    }
}

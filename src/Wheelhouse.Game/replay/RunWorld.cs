using Wheelhouse.Engine;
using Wheelhouse.Game.Life;
using Wheelhouse.Game.Life.Traffic;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// What of the city a run meets besides its own challenge: the signals and the traffic. When the
/// car stands at the start the recorder notes the junctions' clocks and starts the traffic afresh
/// from a seed it keeps; the replay sets the clocks and starts the traffic from the same seed.
/// They are looked up in the running host's scene (not through the scenes' statics, which the
/// first of several hosts in one process holds).
/// </summary>
public static class RunWorld
{
    /// <summary>Recording: notes the signals and restarts the traffic from a new seed.</summary>
    public static void Note(RunRecording run)
    {
        run.SignalClocks.Clear();
        if (EngineObject.FindObjectOfType<JunctionLights>() is { } lights)
            foreach (var j in lights.Controllers) run.SignalClocks.Add(j.Clock);
        run.TrafficSeed = 0;
        if (EngineObject.FindObjectOfType<CityTraffic>() is { } traffic)
        {
            // From the frame count: a seed of its own that draws nothing from the game's source.
            run.TrafficSeed = (int)((uint)Time.FrameCount * 2654435761u % int.MaxValue) + 1;
            traffic.Restart(run.TrafficSeed);
        }
    }

    /// <summary>Replaying: the signals and the traffic as the recorded run met them.</summary>
    public static void Restore(RunRecording run)
    {
        if (EngineObject.FindObjectOfType<JunctionLights>() is { } lights && lights.Controllers.Count == run.SignalClocks.Count)
            for (int i = 0; i < run.SignalClocks.Count; i++) lights.Controllers[i].SetClock(run.SignalClocks[i]);
        if (run.TrafficSeed != 0 && EngineObject.FindObjectOfType<CityTraffic>() is { } traffic) traffic.Restart(run.TrafficSeed);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop;

/// <summary>
/// With --timing, how long the start took from the moment the process was created (runtime
/// start included): a mark per step, written as one line once the first frame is drawn. Steps
/// may be marked from the threads the start runs on beside the main one.
/// </summary>
internal sealed class StartTiming
{
    private readonly bool enabled;
    private readonly DateTime processStart;
    private readonly StringBuilder marks = new();
    private bool reported;

    public StartTiming(bool enabled)
    {
        this.enabled = enabled;
        if (enabled) processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    }

    private double Now => (DateTime.UtcNow - processStart).TotalMilliseconds;

    public void Mark(string step)
    {
        if (!enabled) return;
        lock (marks)
        {
            if (reported) return;
            if (marks.Length > 0) marks.Append(", ");
            marks.Append(step).Append(" at ").Append(Now.ToString("F0", CultureInfo.InvariantCulture)).Append(" ms");
        }
    }

    public void FirstFrameDrawn()
    {
        if (!enabled) return;
        string line;
        lock (marks)
        {
            if (reported) return;
            reported = true;
            line = $"first frame at {Now.ToString("F0", CultureInfo.InvariantCulture)} ms ({marks})";
        }
        Log.Info(line);
    }
}

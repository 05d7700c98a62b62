namespace Wheelhouse.Engine;

/// <summary>A scene load in progress: its progress (0 to 1) and whether it has ended.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>The load ended without a new scene (unknown index, a recipe that threw, or a newer request).</summary>
    public bool Failed { get; private set; }

    public override bool KeepWaiting => !IsDone;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"Load completion handler failed: {e.Message}"); }
    }

    internal void Fail()
    {
        if (IsDone) return;
        Failed = true;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"Load completion handler failed: {e.Message}"); }
    }
}

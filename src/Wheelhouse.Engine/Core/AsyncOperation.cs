namespace Wheelhouse.Engine;

/// <summary>A background job a routine can wait for by yielding it; <see cref="Progress"/> runs 0 to 1.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public override bool KeepWaiting => !IsDone;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"Load completion handler failed: {e.Message}"); }
    }
}

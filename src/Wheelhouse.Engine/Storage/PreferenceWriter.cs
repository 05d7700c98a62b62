namespace Wheelhouse.Engine;

/// <summary>
/// Puts snapshots of one store on disk off the main thread, one write at a time. A snapshot
/// handed in while a write runs waits; a newer one replaces it, so the last snapshot always
/// lands last and no write is ever older than the one before it. Each write goes to a
/// temporary file of this store, is flushed to disk and renamed over the file, so a crash
/// leaves either the old file or the new one. The outcome of the latest write is kept for the
/// main thread to take in (and log) when it next looks.
/// </summary>
internal sealed class PreferenceWriter
{
    private readonly object gate = new();
    private readonly string path;
    private readonly string tempPath;
    private Dictionary<string, PreferenceValue>? pending;
    private bool running;
    private bool hasOutcome;
    private string? lastError;

    public PreferenceWriter(string path, string tempPath)
    {
        this.path = path;
        this.tempPath = tempPath;
    }

    /// <summary>A write is waiting or running.</summary>
    public bool Busy
    {
        get { lock (gate) return running; }
    }

    /// <summary>Hands a snapshot over; the caller must not touch it afterwards.</summary>
    public void Submit(Dictionary<string, PreferenceValue> snapshot)
    {
        lock (gate)
        {
            pending = snapshot;
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    /// <summary>The outcome of the latest finished write, once: null error means it was saved.</summary>
    public bool TryTakeOutcome(out string? error, out bool idle)
    {
        // Most frames have nothing to take in: no lock for them.
        if (!Volatile.Read(ref hasOutcome))
        {
            error = null;
            idle = false;
            return false;
        }
        lock (gate)
        {
            error = lastError;
            idle = !running;
            if (!hasOutcome) return false;
            hasOutcome = false;
            return true;
        }
    }

    /// <summary>Waits until no write waits or runs; false when the time ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (running)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    private void Drain()
    {
        while (true)
        {
            Dictionary<string, PreferenceValue> snapshot;
            lock (gate)
            {
                if (pending is null)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                snapshot = pending;
                pending = null;
            }
            string? error = Write(snapshot);
            lock (gate)
            {
                lastError = error;
                hasOutcome = true;
            }
        }
    }

    private string? Write(Dictionary<string, PreferenceValue> snapshot)
    {
        try
        {
            AtomicFile.Write(path, tempPath, PreferenceFile.Write(snapshot));
            return null;
        }
        catch (Exception e)
        {
            return PreferenceStore.Reason(e);
        }
    }
}

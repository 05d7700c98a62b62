namespace Wheelhouse.Engine;

/// <summary>
/// An HTTP GET a routine waits for by yielding it. The transfer runs in the background;
/// its outcome is taken in on the thread that looks at the request (the main thread), so
/// game code reads <see cref="IsDone"/>, <see cref="Result"/> and <see cref="Text"/> without locks.
/// Only absolute http and https addresses are fetched; there is a time-out and a size cap.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private Task<WebOutcome>? transfer;
    private bool isDone;
    private WebRequestResult result = WebRequestResult.InProgress;
    private long responseCode;
    private string error = "";
    private string text = "";
    private byte[] data = Array.Empty<byte>();

    private WebRequest(string url) => Url = url;

    /// <summary>
    /// Starts a GET of <paramref name="url"/>. Anything but an absolute http or https address
    /// completes at once as a connection error, without a request.
    /// </summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes)
    {
        var request = new WebRequest(url ?? "");
        if (!Application.TryParseWebAddress(url, out var uri))
        {
            request.Apply(WebOutcome.Failed(WebRequestResult.ConnectionError,
                $"Refused to request '{url}': only absolute http and https addresses are fetched."));
            return request;
        }
        var limit = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
        long cap = maxBytes > 0 ? maxBytes : DefaultMaxBytes;
        if (EngineContext.Current is { } context) context.App.WebRequestsSent++;
        request.transfer = Task.Run(() => WebTransfer.GetAsync(uri, limit, cap));
        return request;
    }

    public string Url { get; }

    public bool IsDone { get { Poll(); return isDone; } }

    public WebRequestResult Result { get { Poll(); return result; } }

    /// <summary>The HTTP status of the last answer; 0 when there was none.</summary>
    public long ResponseCode { get { Poll(); return responseCode; } }

    /// <summary>What went wrong, empty on success.</summary>
    public string Error { get { Poll(); return error; } }

    /// <summary>The body of the answer as text (also for error statuses); empty until done.</summary>
    public string Text { get { Poll(); return text; } }

    /// <summary>The body of the answer as the bytes that came (documents are read from these, not from the decoded text).</summary>
    public byte[] Data { get { Poll(); return data; } }

    /// <summary>The transfer failed: no answer, or an answer that could not be taken in.</summary>
    public bool IsNetworkError => Result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError;

    /// <summary>The server answered with an error status.</summary>
    public bool IsHttpError => Result == WebRequestResult.ProtocolError;

    public override bool KeepWaiting => !IsDone;

    /// <summary>
    /// Blocks until the transfer has finished or the time has passed (tests and tools; the game
    /// yields instead). The outcome is still taken in by the next read.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        var t = transfer;
        if (t is null) return true;
        try { return t.Wait(timeout); }
        catch (AggregateException) { return true; }
    }

    private void Poll()
    {
        var t = transfer;
        if (isDone || t is null || !t.IsCompleted) return;
        transfer = null;
        Apply(t.IsCompletedSuccessfully
            ? t.Result
            : WebOutcome.Failed(WebRequestResult.ConnectionError, t.Exception?.GetBaseException().Message ?? "Request failed"));
    }

    private void Apply(WebOutcome outcome)
    {
        result = outcome.Result;
        responseCode = outcome.ResponseCode;
        error = outcome.Error;
        text = outcome.Text;
        data = outcome.Data ?? Array.Empty<byte>();
        isDone = true;
    }
}

internal readonly record struct WebOutcome(WebRequestResult Result, long ResponseCode, string Error, string Text, byte[]? Data = null)
{
    public static WebOutcome Failed(WebRequestResult result, string error, long code = 0, string text = "", byte[]? data = null)
        => new(result, code, error, text, data);
}

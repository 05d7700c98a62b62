namespace Wheelhouse.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused address, unreachable host, time-out, refused redirect.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (4xx, 5xx).</summary>
    ProtocolError,
    /// <summary>The answer could not be taken in (too large).</summary>
    DataProcessingError,
}

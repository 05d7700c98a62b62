/*
 * Fetches one address for WebRequest and turns the ending into a WebOutcome. GetAsync loops once
 * per hop: it sends a GET, checks a redirect's target before following it, and otherwise hands the
 * answer to ReadBodyAsync, which stops at the byte cap, and then to Decode for the text. An error
 * status keeps its code, text and bytes in the outcome. Calls share only the HTTP client, so
 * several transfers can run at once.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Wheelhouse.Engine;

/// <summary>
/// The background half of <see cref="WebRequest"/>: one shared client, redirects followed by
/// hand so each hop can be checked, the body read up to the cap. Never throws.
/// </summary>
internal static class WebTransfer
{
    private const int MaxRedirects = 5;

    /// <summary>
    /// Automatic redirects are off so that the loop in GetAsync sees each Location itself. Pooled
    /// connections are replaced after five minutes, so a long-running process picks up changed DNS
    /// entries.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    {
        // Each request carries its own time-out.
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { { "User-Agent", "Wheelhouse/1.0" } },
    };

    public static async Task<WebOutcome> GetAsync(Uri address, TimeSpan timeout, long maxBytes)
    {
        // One deadline spans the hops and the body read together, so a chain of slow redirects
        // can't stretch the time-out.
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            var current = address;
            for (int hops = 0; ; hops++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                // Returning at the headers leaves the body unread, which lets ReadBodyAsync stop
                // at the cap instead of the client buffering it whole.
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;

                // A redirect status without a Location falls through and ends as a ProtocolError
                // with its body.
                if (IsRedirect(code) && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    // hops counts the redirects already followed: five are followed (hops 0 to 4)
                    // and the sixth is refused, so at most six requests go out.
                    if (hops >= MaxRedirects)
                        return WebOutcome.Failed(WebRequestResult.ConnectionError, $"Too many redirects (more than {MaxRedirects}).", code);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return WebOutcome.Failed(WebRequestResult.ConnectionError, $"Refused redirect to '{next}': only http and https addresses are followed.", code);
                    if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return WebOutcome.Failed(WebRequestResult.ConnectionError, $"Refused redirect from https to '{next}'.", code);
                    current = next;
                    continue;
                }

                var (body, tooLarge) = await ReadBodyAsync(response.Content, maxBytes, deadline.Token).ConfigureAwait(false);
                if (tooLarge)
                    return WebOutcome.Failed(WebRequestResult.DataProcessingError, $"Response is larger than {maxBytes} bytes.", code);
                string text = Decode(body, response.Content.Headers.ContentType);
                if (code < 200 || code > 299)
                    return WebOutcome.Failed(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), code, text, body);
                return new WebOutcome(WebRequestResult.Success, code, "", text, body);
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return WebOutcome.Failed(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return WebOutcome.Failed(WebRequestResult.ConnectionError, e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        catch (Exception e)
        {
            return WebOutcome.Failed(WebRequestResult.ConnectionError, e.Message);
        }
    }

    private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    private static async Task<(byte[] Body, bool TooLarge)> ReadBodyAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        // An announced length only allows an early refusal. It may be absent, as with chunked or
        // decompressed bodies, so the loop below counts the bytes as well.
        if (content.Headers.ContentLength is long announced && announced > maxBytes) return (Array.Empty<byte>(), true);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0) break;
            // Checked before writing, so the buffer never exceeds the cap, counted after
            // decompression; a body of exactly maxBytes is accepted.
            if (body.Length + read > maxBytes) return (Array.Empty<byte>(), true);
            body.Write(buffer, 0, read);
        }
        return (body.ToArray(), false);
    }

    private static string Decode(byte[] body, MediaTypeHeaderValue? contentType)
    {
        Encoding encoding = Encoding.UTF8;
        var charset = contentType?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset); }
            catch (ArgumentException) { /* unknown charset: UTF-8 is the web's default */ }
        }
        // A byte order mark in the body wins over the charset from the header.
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/*
 * Drives WebRequest against a local HTTP server whose canned replies cover success, redirects,
 * error statuses, oversized bodies and silence. The constructor registers the routes, and the test
 * framework builds a new instance for each case, so every case has its own server and its own
 * request log. A request made from a server URL usually goes through Finish, which blocks until it
 * is done, and then its result, status code, error and text are checked. The final test instead
 * lets a coroutine wait for the request while the test thread steps a headless host.
 */
using System.Collections;
using System.Text;

namespace Wheelhouse.Engine.Tests;

public class WebRequestTests : IDisposable
{
    private readonly LocalHttpServer server = new();

    public WebRequestTests()
    {
        server
            .On("/links.json", 200, "{\"facebook\":\"https://example.com/f\"}")
            .On("/turkish", 200, "\uFEFFÇok güzel, İstanbul'da şoför", "text/plain; charset=utf-8")
            .On("/missing", 404, "nothing here", "text/plain")
            .On("/broken", 500, "", "text/plain")
            .On("/huge-announced", 200, new string('x', 2 * 1024 * 1024))
            .On("/huge-unannounced", async (stream, _) =>
            {
                // No length given: the size only shows while reading.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"));
                var chunk = new byte[64 * 1024];
                // 40 chunks of 65,536 bytes make 2,621,440 bytes. The first 16 add up to exactly
                // 1,048,576, so the 17th crosses the default limit while the body is still
                // arriving.
                for (int i = 0; i < 40; i++) await stream.WriteAsync(chunk);
            })
            .On("/silent", async (_, stop) => await Task.Delay(Timeout.Infinite, stop))
            .On("/redirect", 302, "", extraHeaders: "Location: /links.json\r\n")
            .On("/redirect-ftp", 302, "", extraHeaders: "Location: ftp://127.0.0.1/links.json\r\n")
            .On("/redirect-file", 302, "", extraHeaders: "Location: file:///etc/passwd\r\n")
            .On("/redirect-loop", 302, "", extraHeaders: "Location: /redirect-loop\r\n");
    }

    public void Dispose() => server.Dispose();

    private static WebRequest Finish(WebRequest request)
    {
        // The wait is bounded, so a request that hangs fails with a message instead of blocking
        // the whole run.
        Assert.True(request.Wait(TimeSpan.FromSeconds(15)), "the request never finished");
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// Columns are path, result, status code and a piece of the error text. A followed redirect
    /// reports the status of the final reply (200), while a refused or endless one keeps the 302 it
    /// stopped at.
    /// </summary>
    public static TheoryData<string, WebRequestResult, long, string> Outcomes => new()
    {
        { "/links.json", WebRequestResult.Success, 200, "" },
        { "/redirect", WebRequestResult.Success, 200, "" },
        { "/missing", WebRequestResult.ProtocolError, 404, "404 Not Found" },
        { "/broken", WebRequestResult.ProtocolError, 500, "500" },
        { "/huge-announced", WebRequestResult.DataProcessingError, 200, "larger than 1048576 bytes" },
        { "/huge-unannounced", WebRequestResult.DataProcessingError, 200, "larger than 1048576 bytes" },
        { "/redirect-ftp", WebRequestResult.ConnectionError, 302, "only http and https" },
        { "/redirect-file", WebRequestResult.ConnectionError, 302, "only http and https" },
        { "/redirect-loop", WebRequestResult.ConnectionError, 302, "Too many redirects" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Requests_end_with_the_outcome_the_server_gave(string path, WebRequestResult result, long code, string errorPart)
    {
        var request = Finish(WebRequest.Get(server.Url(path)));
        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        // Every string contains the empty string, so Contains would pass whatever the error was;
        // an empty piece therefore demands an exactly empty error.
        if (errorPart.Length == 0) Assert.Equal("", request.Error);
        else Assert.Contains(errorPart, request.Error);
        // Both successful rows end at /links.json, so one expected body serves them.
        if (result == WebRequestResult.Success) Assert.Equal("{\"facebook\":\"https://example.com/f\"}", request.Text);
        // A body over the limit is dropped entirely, not handed over cut short.
        if (result == WebRequestResult.DataProcessingError) Assert.Equal("", request.Text);
    }

    [Fact]
    public void An_error_status_still_carries_its_body()
    {
        var request = Finish(WebRequest.Get(server.Url("/missing")));
        Assert.Equal("nothing here", request.Text);
    }

    [Fact]
    public void The_body_is_decoded_by_its_charset_without_the_byte_order_mark()
    {
        var request = Finish(WebRequest.Get(server.Url("/turkish")));
        Assert.Equal("Çok güzel, İstanbul'da şoför", request.Text);
    }

    [Fact]
    public void A_smaller_cap_is_honoured()
    {
        // The JSON body is 36 bytes long, so a limit of 10 rejects a reply that the default limit
        // accepts.
        var request = Finish(WebRequest.Get(server.Url("/links.json"), maxBytes: 10));
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        var request = Finish(WebRequest.Get(server.Url("/silent"), TimeSpan.FromMilliseconds(300)));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error()
    {
        int port;
        // The probe server is used only to learn a port number. It is disposed before the request
        // is made, so its listener is gone by then.
        using (var probe = new LocalHttpServer()) port = probe.Port;
        var request = Finish(WebRequest.Get($"http://127.0.0.1:{port}/links.json"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.NotEqual("", request.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/links.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/links.json")]
    [InlineData("127.0.0.1/links.json")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_web_address_fails_at_once_without_a_request(string? url)
    {
        // Finish is left out on purpose: the request has to be done already when Get returns.
        var request = WebRequest.Get(url!);
        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("only absolute http and https", request.Error);
        Assert.Empty(server.RequestedPaths);
    }

    private sealed class Fetcher : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame is stepped, because Start reads it when it launches
        /// the routine.
        /// </summary>
        public string Url = "";
        public WebRequest? Request;
        public int ResumedOnThread;
        /// <summary>
        /// Stays null until the routine has resumed, which is what the test's loop watches for.
        /// </summary>
        public string? Body;

        protected internal override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            Request = WebRequest.Get(Url);
            yield return Request;
            ResumedOnThread = Environment.CurrentManagedThreadId;
            Body = Request.Text;
        }
    }

    [Fact]
    public void A_routine_that_yields_a_request_resumes_on_the_main_thread_once_it_is_done()
    {
        using var host = new HeadlessHost();
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        fetcher.Url = server.Url("/links.json");
        host.StepFrames(1);
        Assert.NotNull(fetcher.Request);

        var deadline = DateTime.UtcNow.AddSeconds(15);
        // The routine only advances inside StepFrames, so the loop has to keep stepping; the short
        // sleep gives the request time to progress in the background.
        while (fetcher.Body is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            host.StepFrames(1);
        }
        Assert.Equal("{\"facebook\":\"https://example.com/f\"}", fetcher.Body);
        // The test never awaits, so it stays on the thread that steps the host, and that is the
        // thread the routine must resume on.
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.ResumedOnThread);
    }
}

/*
 * Runs two loopback listeners, each with a background loop started by the constructor. The HTTP
 * loop looks up bodies that tests register through Serve and counts requests for Hits, sharing
 * both dictionaries with the test's threads. The other loop holds raw TCP connections open without
 * answering. Dispose ends both loops.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wheelhouse.Game.Tests.Extras;

/// <summary>
/// A real HTTP server on 127.0.0.1 for the remote documents: fixed bodies by path, a 404 for
/// anything else, and one path that accepts the connection and never answers.
/// </summary>
internal sealed class TestServer : IDisposable
{
    /// <summary>
    /// Only decorates SilentUrl. The silence comes from the second listener's own port, where the
    /// request is never read.
    /// </summary>
    public const string Silent = "/silent";

    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, byte[]> bodies = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly TcpListener silent;
    private readonly CancellationTokenSource stop = new();

    public TestServer()
    {
        // An HttpListener prefix must name its port, so a free one is found first. The TcpListener
        // below can bind to port 0 and be asked afterwards what it got.
        int port = FreePort();
        Root = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Root + "/");
        listener.Start();
        _ = Task.Run(Serve);
        silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        SilentUrl = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}{Silent}";
        _ = Task.Run(AcceptAndHold);
    }

    public string Root { get; }

    /// <summary>A server that takes the connection and never says a word.</summary>
    public string SilentUrl { get; }

    public string Serve(string path, string body) => Serve(path, Encoding.UTF8.GetBytes(body));

    /// <summary>Serves these exact bytes, broken encodings included.</summary>
    public string Serve(string path, byte[] body)
    {
        bodies[path] = body;
        return Root + path;
    }

    /// <summary>
    /// Counts requests as they arrive, before any answer, so those that end in a 404 are included.
    /// </summary>
    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // This wait takes no token. It ends when Dispose stops the listener, which makes it
            // throw and so leaves the loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            var path = context.Request.Url!.AbsolutePath;
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            var response = context.Response;
            try
            {
                if (bodies.TryGetValue(path, out var bytes))
                {
                    response.StatusCode = 200;
                    response.ContentType = "application/json";
                    response.ContentLength64 = bytes.Length;
                    await response.OutputStream.WriteAsync(bytes);
                }
                else response.StatusCode = 404;
                response.Close();
            }
            catch (Exception) { /* a client that gave up */ }
        }
    }

    private async Task AcceptAndHold()
    {
        // Keeping the clients in a list keeps their connections open until the loop ends, so a
        // caller has to rely on its own timeout.
        var held = new List<TcpClient>();
        while (!stop.IsCancellationRequested)
        {
            try { held.Add(await silent.AcceptTcpClientAsync(stop.Token)); }
            catch (Exception) { break; }
        }
        foreach (var c in held) c.Dispose();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        silent.Stop();
    }
}

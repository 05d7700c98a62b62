/*
 * Accepts connections on a free loopback port and serves each on a task of its own, one request
 * per connection. AcceptLoop hands a client to Serve, which reads the request head, notes the path
 * and runs the route registered for it, or answers 404. A route writes straight to the stream, so
 * it decides what the client gets, even nothing. Routes should be set with On before the first
 * request, and Dispose ends the loop and cancels what still waits.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wheelhouse.Engine.Tests;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 that answers by path with raw bytes, so tests can
/// also send what a well-behaved server never would: no answer, lying lengths, odd redirects.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    public delegate Task Route(NetworkStream stream, CancellationToken stop);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Route> routes = new(StringComparer.Ordinal);

    public LocalHttpServer()
    {
        listener.Start();
        // Port 0 asks the system for a free port, and the real number is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>
    /// Filled before the route runs, so requests without a route or without an answer are listed
    /// too. Serve tasks run side by side, hence the concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> RequestedPaths { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// The path must equal the request target exactly, query included: "/a?x=1" does not reach a
    /// route for "/a". A second call for the same path replaces the first.
    /// </summary>
    public LocalHttpServer On(string path, Route route)
    {
        routes[path] = route;
        return this;
    }

    public LocalHttpServer On(string path, int status, string body, string contentType = "application/json; charset=utf-8", string extraHeaders = "")
        => On(path, (stream, _) => Respond(stream, status, Encoding.UTF8.GetBytes(body), contentType, extraHeaders));

    public static async Task Respond(NetworkStream stream, int status, byte[] body, string contentType, string extraHeaders = "")
    {
        // Content-Length counts encoded bytes, not characters. The blank line follows extraHeaders
        // directly, so each extra header must bring its own line end, as in "X-Test: 1\r\n".
        var head = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK", 302 => "Found", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status",
    };

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the pending accept throw, which is how the
            // loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    /// <summary>
    /// Returning from the route closes the connection, so a route that writes nothing gives the
    /// client a close without a response. One that waits on the token holds the connection open
    /// until Dispose.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                var parts = head.Split(' ', 3);
                var path = parts.Length > 1 ? parts[1] : "/";
                RequestedPaths.Enqueue(path);
                if (routes.TryGetValue(path, out var route)) await route(stream, stop.Token);
                else await Respond(stream, 404, Encoding.UTF8.GetBytes("no route"), "text/plain");
                await stream.FlushAsync();
            }
            catch (Exception) { /* the client went away or the server stopped */ }
        }
    }

    /// <summary>
    /// Reads single bytes to stop exactly after the blank line; a request body is left unread. The
    /// head is cut at 16 KB, and an early close returns what has arrived, which Serve treats as "/"
    /// if it holds no path.
    /// </summary>
    private async Task<string> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) break;
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

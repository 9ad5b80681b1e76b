/*
 * Runs a real HTTP server inside the test process, so client code can be tested over a socket. The
 * constructor binds the port and starts AcceptLoop, which hands each connection to its own Serve
 * task; Serve parses one request, records it, asks the handler for a reply and closes. The
 * recorded list is shared between those tasks and the test, so access to it takes a lock.
 * Disposing cancels the token that the waits for connections and data observe.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kavir.Engine.Tests.Services;

/// <summary>A request as the loopback server received it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port. The handler gives each request its status and body,
/// or null to keep the connection open without ever answering.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, (int Status, string Body)?> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly List<ReceivedRequest> requests = new();
    private readonly Task loop;

    public LoopbackServer(Func<ReceivedRequest, (int Status, string Body)?> handler)
    {
        this.handler = handler;
        listener.Start();
        // The port is known only after Start: the listener was made with port 0, which lets the
        // system pick a free one.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<ReceivedRequest> Requests
    {
        // Returns a copy, so a test can enumerate it while Serve tasks are still adding requests.
        get { lock (requests) return requests.ToArray(); }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, and that ends
            // the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reads byte by byte so that nothing of the body is consumed with the head. A read of
            // 0 means the client closed early, and nothing is recorded.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var start = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                var colon = line.IndexOf(':');
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
            await stream.ReadExactlyAsync(body, stop.Token);

            var request = new ReceivedRequest(start[0], start[1], headers, body);
            // Recorded before the handler runs, so a request that is never answered still shows in
            // Requests.
            lock (requests) requests.Add(request);

            var reply = handler(request);
            if (reply is null)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            // Content-Length must count encoded bytes, not characters: "é" is one character but
            // two bytes.
            var bytes = Encoding.UTF8.GetBytes(reply.Value.Body);
            var header = $"HTTP/1.1 {reply.Value.Status} Reply\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                         $"Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            await stream.WriteAsync(bytes, stop.Token);
        }
        catch (Exception) { /* the client went away or the server stopped */ }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        try { await loop; } catch (Exception) { }
        stop.Dispose();
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kavir.Bench.Server;

/// <summary>
/// One keep-alive HTTP/1.1 connection to the server, with a fixed buffer and no per-request objects,
/// so that thousands of them cost the load generator little and its own pauses do not show up as
/// server latency. Only what this server sends is understood: replies with a Content-Length.
/// </summary>
internal sealed class RawHttp : IAsyncDisposable
{
    private readonly IPEndPoint server;
    private Socket? socket;
    private byte[] buffer = new byte[4096];

    public RawHttp(IPEndPoint server) => this.server = server;

    public static byte[] Post(string host, string path, string form)
    {
        int length = Encoding.UTF8.GetByteCount(form);
        return Encoding.UTF8.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: {host}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {length}\r\n\r\n{form}");
    }

    public static byte[] Get(string host, string path) => Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {host}\r\n\r\n");

    public async Task ConnectAsync()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try { await s.ConnectAsync(server); }
        catch { s.Dispose(); throw; }
        socket = s;
    }

    /// <summary>Sends one request and reads its whole reply; returns the status code, or 0 when the exchange failed.</summary>
    public async ValueTask<int> ExchangeAsync(ReadOnlyMemory<byte> request)
    {
        try
        {
            if (socket is null) await ConnectAsync();
            await socket!.SendAsync(request, SocketFlags.None);
            int filled = 0, headerEnd = -1, total = int.MaxValue, status = 0;
            while (filled < total)
            {
                if (filled == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                int got = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None);
                if (got == 0) throw new IOException("the server closed the connection");
                filled += got;
                if (headerEnd < 0)
                {
                    headerEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
                    if (headerEnd < 0) continue;
                    status = (buffer[9] - '0') * 100 + (buffer[10] - '0') * 10 + (buffer[11] - '0');
                    total = headerEnd + 4 + ContentLength(buffer.AsSpan(0, headerEnd));
                }
            }
            return status;
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            socket?.Dispose();
            socket = null;
            return 0;
        }
    }

    private static int ContentLength(ReadOnlySpan<byte> head)
    {
        ReadOnlySpan<byte> name = "content-length:"u8;
        while (head.Length > 0)
        {
            int eol = head.IndexOf("\r\n"u8);
            var line = eol < 0 ? head : head[..eol];
            if (line.Length > name.Length && Ascii.EqualsIgnoreCase(line[..name.Length], name))
                return int.Parse(Encoding.ASCII.GetString(line[name.Length..]).Trim());
            head = eol < 0 ? default : head[(eol + 2)..];
        }
        return 0;
    }

    public ValueTask DisposeAsync()
    {
        socket?.Dispose();
        socket = null;
        return ValueTask.CompletedTask;
    }
}

/// <summary>Latencies in 10 µs steps up to 10 s.</summary>
internal sealed class Histogram
{
    private readonly long[] counts = new long[1_000_001];
    private long total;

    public void Add(double ms)
    {
        int i = (int)Math.Clamp(ms * 100, 0, counts.Length - 1);
        Interlocked.Increment(ref counts[i]);
        Interlocked.Increment(ref total);
    }

    public long Count => Interlocked.Read(ref total);

    public double Percentile(double p)
    {
        long want = (long)Math.Ceiling(Count * p), seen = 0;
        if (want == 0) return 0;
        for (int i = 0; i < counts.Length; i++)
            if ((seen += counts[i]) >= want) return (i + 1) / 100.0;
        return counts.Length / 100.0;
    }

    /// <summary>The non-empty buckets as "index:count,..." (for a generator process to hand its figures over).</summary>
    public string Serialize() =>
        string.Join(',', Enumerable.Range(0, counts.Length).Where(i => counts[i] > 0).Select(i => $"{i}:{counts[i]}"));

    /// <summary>Adds the buckets another histogram serialised.</summary>
    public void Merge(string buckets)
    {
        foreach (var part in buckets.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split(':');
            long c = long.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
            Interlocked.Add(ref counts[int.Parse(kv[0], System.Globalization.CultureInfo.InvariantCulture)], c);
            Interlocked.Add(ref total, c);
        }
    }

    public double Max()
    {
        for (int i = counts.Length - 1; i >= 0; i--) if (counts[i] > 0) return (i + 1) / 100.0;
        return 0;
    }
}

using System.Net;
using System.Net.Sockets;

namespace Kavir.Engine.Services;

/// <summary>
/// HTTP over one shared <see cref="HttpClient"/>. Every call ends in an <see cref="HttpOutcome"/> and never throws:
/// a 2xx reply is a success with its status and body, any other status is an HTTP error with its status and body
/// text, and a request that gets no reply (refused, unknown host, time limit, broken connection, bad address)
/// is a network error with a readable text.
/// </summary>
public sealed class HttpService : IHttp, IDisposable
{
    /// <summary>The limit used when a call gives none.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private static readonly Lazy<HttpClient> Shared = new(() => CreateClient());

    private readonly HttpClient client;
    private readonly bool ownsClient;
    private readonly TimeSpan defaultTimeout;

    /// <summary>Uses the process-wide client.</summary>
    public HttpService(TimeSpan? defaultTimeout = null)
        : this(Shared.Value, ownsClient: false, defaultTimeout) { }

    /// <summary>Uses the given client; its own <see cref="HttpClient.Timeout"/> should be infinite, limits are per call.</summary>
    public HttpService(HttpClient client, bool ownsClient = false, TimeSpan? defaultTimeout = null)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.ownsClient = ownsClient;
        this.defaultTimeout = defaultTimeout ?? DefaultTimeout;
    }

    /// <summary>A client for the game: pooled connections renewed every few minutes, no client-wide limit.</summary>
    public static HttpClient CreateClient() => new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan? timeout = null)
    {
        return SendAsync(() =>
        {
            // FormUrlEncodedContent keeps the order given, encodes UTF-8 and sends application/x-www-form-urlencoded.
            var content = new FormUrlEncodedContent(fields ?? Array.Empty<KeyValuePair<string, string>>());
            return new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        }, readBytes: false, timeout);
    }

    public Task<HttpOutcome> GetTextAsync(string url, TimeSpan? timeout = null) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), readBytes: false, timeout);

    public Task<HttpOutcome> GetBytesAsync(string url, TimeSpan? timeout = null) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), readBytes: true, timeout);

    private async Task<HttpOutcome> SendAsync(Func<HttpRequestMessage> build, bool readBytes, TimeSpan? timeout)
    {
        var limit = timeout ?? defaultTimeout;
        if (limit <= TimeSpan.Zero) limit = defaultTimeout;
        using var cts = new CancellationTokenSource(limit);
        try
        {
            using var request = build();
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token)
                .ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 200 and < 300)
            {
                if (readBytes)
                {
                    var bytes = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                    return HttpOutcome.Ok(status, "", bytes);
                }
                return HttpOutcome.Ok(status, await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false));
            }
            string body;
            try { body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException) { body = ""; }
            return HttpOutcome.HttpError(status, body);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return HttpOutcome.Network($"Request timeout after {limit.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return HttpOutcome.Network(Describe(e));
        }
        catch (Exception e)
        {
            // A bad address, a closed client or anything else: still an outcome, never an exception to the game.
            return HttpOutcome.Network(e.Message);
        }
    }

    private static string Describe(HttpRequestException e)
    {
        var socket = FindInner<SocketException>(e);
        var text = socket?.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => "Cannot connect to destination host",
            SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => "Cannot resolve destination host",
            SocketError.TimedOut => "Request timeout",
            _ => null,
        };
        return text is null ? e.Message : $"{text} ({e.Message})";
    }

    private static T? FindInner<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is T t) return t;
        return null;
    }

    public void Dispose()
    {
        if (ownsClient) client.Dispose();
    }
}

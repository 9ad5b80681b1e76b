namespace Kavir.Engine.Services;

public enum HttpOutcomeKind { Success, NetworkError, HttpError }

/// <summary>What an HTTP request came to: a 2xx reply with its body, a network error, or an error status.</summary>
public sealed record HttpOutcome(HttpOutcomeKind Kind, int Status, string Text, byte[]? Bytes = null, string Error = "")
{
    public bool IsSuccess => Kind == HttpOutcomeKind.Success;
    public static HttpOutcome Ok(int status, string text, byte[]? bytes = null) => new(HttpOutcomeKind.Success, status, text, bytes);
    public static HttpOutcome Network(string error) => new(HttpOutcomeKind.NetworkError, 0, "", null, error);
    public static HttpOutcome HttpError(int status, string text) => new(HttpOutcomeKind.HttpError, status, text, null, $"HTTP {status}");
}

/// <summary>Asynchronous HTTP: form POST with fields in the given order, GET of text or bytes.</summary>
public interface IHttp
{
    Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan? timeout = null);
    Task<HttpOutcome> GetTextAsync(string url, TimeSpan? timeout = null);
    Task<HttpOutcome> GetBytesAsync(string url, TimeSpan? timeout = null);
}

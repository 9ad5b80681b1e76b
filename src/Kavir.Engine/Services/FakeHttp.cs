namespace Kavir.Engine.Services;

/// <summary>One request as <see cref="FakeHttp"/> saw it.</summary>
public sealed record FakeHttpRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields, TimeSpan? Timeout)
{
    /// <summary>The value of a form field (the first with that name), or null.</summary>
    public string? Field(string name)
    {
        foreach (var (k, v) in Fields)
            if (k == name) return v;
        return null;
    }

    /// <summary>The field names in the order they were sent.</summary>
    public IReadOnlyList<string> FieldNames => Fields.Select(f => f.Key).ToArray();
}

/// <summary>
/// HTTP for tests: records every request and answers from, in this order, the queue of scripted replies,
/// the handler, or <see cref="Unanswered"/>. A held reply (<see cref="Hold"/>) keeps a request in flight until the
/// test completes it. Safe to call from several threads.
/// </summary>
public sealed class FakeHttp : IHttp
{
    private readonly object gate = new();
    private readonly List<FakeHttpRequest> requests = new();
    private readonly Queue<Func<FakeHttpRequest, Task<HttpOutcome>>> replies = new();
    private int inFlight;

    public FakeHttp(Func<FakeHttpRequest, Task<HttpOutcome>>? handler = null) => Handler = handler;

    /// <summary>Answers requests once the queue of scripted replies is empty.</summary>
    public Func<FakeHttpRequest, Task<HttpOutcome>>? Handler { get; set; }

    /// <summary>The outcome when neither a scripted reply nor a handler answers.</summary>
    public HttpOutcome Unanswered { get; set; } = HttpOutcome.Network("No reply scripted");

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<FakeHttpRequest> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    /// <summary>Requests whose outcome has not yet been handed back.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Sets a handler that answers every request with the same outcome.</summary>
    public void AnswerAll(HttpOutcome outcome) => Handler = _ => Task.FromResult(outcome);

    /// <summary>Queues a reply for the next unanswered request.</summary>
    public void Reply(HttpOutcome outcome)
    {
        lock (gate) replies.Enqueue(_ => Task.FromResult(outcome));
    }

    /// <summary>Queues a success with status 200 and this body.</summary>
    public void ReplyText(string body) => Reply(HttpOutcome.Ok(200, body));

    /// <summary>
    /// Queues a reply that the test completes later: the next request stays in flight until
    /// <c>SetResult</c> is called on the returned source. Continuations run asynchronously, as with a real reply.
    /// </summary>
    public TaskCompletionSource<HttpOutcome> Hold()
    {
        var tcs = new TaskCompletionSource<HttpOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate) replies.Enqueue(_ => tcs.Task);
        return tcs;
    }

    public Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan? timeout = null) =>
        Send(new FakeHttpRequest("POST", url, (fields ?? Array.Empty<KeyValuePair<string, string>>()).ToArray(), timeout));

    public Task<HttpOutcome> GetTextAsync(string url, TimeSpan? timeout = null) =>
        Send(new FakeHttpRequest("GET", url, Array.Empty<KeyValuePair<string, string>>(), timeout));

    public Task<HttpOutcome> GetBytesAsync(string url, TimeSpan? timeout = null) =>
        Send(new FakeHttpRequest("GET", url, Array.Empty<KeyValuePair<string, string>>(), timeout));

    private async Task<HttpOutcome> Send(FakeHttpRequest request)
    {
        Func<FakeHttpRequest, Task<HttpOutcome>>? answer;
        lock (gate)
        {
            requests.Add(request);
            answer = replies.Count > 0 ? replies.Dequeue() : Handler;
        }
        Interlocked.Increment(ref inFlight);
        try
        {
            return answer is null ? Unanswered : await answer(request).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            return HttpOutcome.Network(e.Message);   // like the real service, never throws
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }
}

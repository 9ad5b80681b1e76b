using Kavir.Engine;
using Kavir.Engine.Services;

namespace Kavir.Game.Social;

/// <summary>
/// The card colours of one board, fetched for all its cards together: every card asks each second, one request
/// goes out for all who asked while none is under way, its reply goes to each of them and serves any card that asks
/// within the next second. (One request per card
/// per second would put hundreds of requests a second on the server from one player with a long board.)
/// </summary>
public sealed class CardColours(GameRuntime runtime)
{
    /// <summary>The replies of cards waiting for the request under way.</summary>
    private readonly List<Action<List<Color>>> waiting = new();
    /// <summary>Whether a colour request is under way.</summary>
    private bool inFlight;
    /// <summary>The colour list last received.</summary>
    private List<Color>? last;
    /// <summary>When the last list was received (unscaled seconds).</summary>
    private double lastAt = double.NegativeInfinity;

    /// <summary>How many colour requests have gone out.</summary>
    public int RequestsSent { get; private set; }

    public void Request(string url, Action<List<Color>> reply)
    {
        // A list received within the last second serves at once.
        if (last is not null && runtime.Time.UnscaledTime - lastAt < 1.0) { reply(new List<Color>(last)); return; }
        waiting.Add(reply);
        if (inFlight) return;
        inFlight = true;
        RequestsSent++;
        runtime.MainThread.When(Account.OnlineClient.Of(runtime).SendAsync(GameRequests.ColourList(url)), outcome =>
        {
            inFlight = false;
            var those = waiting.ToArray();
            waiting.Clear();
            if (!outcome.IsSuccess)
            {
                runtime.Services.Log.Error("خطا در دریافت رنگها: " + outcome.Error);
                return;
            }
            last = ColourList.Parse(outcome.Text).Select(GPIMAR.HexToColor).ToList();
            lastAt = runtime.Time.UnscaledTime;
            foreach (var r in those) r(new List<Color>(last));
        });
    }
}

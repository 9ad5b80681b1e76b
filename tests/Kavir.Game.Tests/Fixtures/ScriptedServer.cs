using System.Collections.Concurrent;
using System.Globalization;
using Kavir.Contract;
using Kavir.Engine.Services;
using Kavir.Game.Account;

namespace Kavir.Game.Tests;

/// <summary>
/// The game server for the client's rules, behind a <see cref="FakeHttp"/> that records every request: answers
/// each request by its route and action from settable replies, keeps money and fuel so that bookings show in the
/// next record, and can hold the replies to an action until the test releases them.
/// </summary>
public sealed class ScriptedServer
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<TaskCompletionSource<HttpOutcome>>> held = new();
    private readonly HashSet<string> holding = new();

    public ScriptedServer() => Http = new FakeHttp(r => Answer(r));

    /// <summary>The client's HTTP: every request the game sent, in order.</summary>
    public FakeHttp Http { get; }

    public string Name = "Racer";
    public int Money = 5000, Fuel = 3, Login = 1, Avatar = 2;
    /// <summary>The record's money field as sent; null: <see cref="Money"/>.</summary>
    public string? MoneyText;
    public string Config = "{\"APIO\":{\"V\":\"1.0.0\",\"CNS\":1,\"DV\":false},\"AYAD\":{\"RWD\":\"500\"}}";
    /// <summary>Null: the fuel booking is applied and answered as the server would.</summary>
    public Func<FakeHttpRequest, HttpOutcome>? FuelReply;
    public Func<FakeHttpRequest, HttpOutcome>? MoneyReply;
    public Func<FakeHttpRequest, HttpOutcome>? RegisterReply;
    /// <summary>The player record cannot be fetched.</summary>
    public bool RecordFails;
    /// <summary>When set, the record's text, and every other request is answered with the plain text "OK".</summary>
    public Func<string>? RecordText;

    /// <summary>Seconds to the next unit of fuel, sent after the eight fields when set (as the real server does).</summary>
    public int? NextFuel;
    public string Record => RecordText?.Invoke() ?? PlayerRecord.Format(Name, MoneyText ?? Money.ToString(CultureInfo.InvariantCulture), "0", "1", "0",
        Avatar.ToString(CultureInfo.InvariantCulture), Fuel.ToString(CultureInfo.InvariantCulture), Login.ToString(CultureInfo.InvariantCulture))
        + (NextFuel is { } next ? PlayerRecord.Separator + next.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>A server whose record is the given text and whose other replies are "OK".</summary>
    public static ScriptedServer Answering(Func<string> record) => new() { RecordText = record };

    /// <summary>From now on replies to this action wait until <see cref="Release"/>.</summary>
    public void Hold(string action)
    {
        lock (holding) holding.Add(action);
    }

    /// <summary>How many replies to an action are waiting.</summary>
    public int Waiting(string action) => held.TryGetValue(action, out var q) ? q.Count : 0;

    /// <summary>Answers the oldest waiting request of an action: as the server would when <paramref name="ok"/>,
    /// else as a refused connection.</summary>
    public void Release(string action, bool ok) =>
        Release(action, ok ? HttpOutcome.Ok(200, "OK") : HttpOutcome.Network("connection refused"));

    /// <summary>Answers the oldest waiting request of an action with <paramref name="outcome"/>.</summary>
    public void Release(string action, HttpOutcome outcome)
    {
        TaskCompletionSource<HttpOutcome>? tcs = null;
        Assert.True(held.TryGetValue(action, out var q) && q.TryDequeue(out tcs), $"no {action} request is waiting");
        tcs!.SetResult(outcome);
    }

    private Task<HttpOutcome> Answer(FakeHttpRequest r)
    {
        var action = r.Field(FieldNames.Action);
        bool hold;
        lock (holding) hold = action != null && holding.Contains(action);
        if (hold)
        {
            var tcs = new TaskCompletionSource<HttpOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
            held.GetOrAdd(action!, _ => new()).Enqueue(tcs);
            return tcs.Task;
        }
        return Task.FromResult(Reply(r));
    }

    private HttpOutcome Reply(FakeHttpRequest r)
    {
        if (r.Field(FieldNames.Action) == Actions.GetUserInfo)
            return RecordFails ? HttpOutcome.Network("refused") : HttpOutcome.Ok(200, Record);
        if (RecordText != null) return HttpOutcome.Ok(200, "OK");
        if (r.Url.EndsWith("/config", StringComparison.Ordinal)) return HttpOutcome.Ok(200, Config);
        if (r.Url.EndsWith("/register", StringComparison.Ordinal)) return RegisterReply?.Invoke(r) ?? HttpOutcome.Ok(200, "OK");
        switch (r.Field(FieldNames.Action))
        {
            case Actions.UpdateMoney:
                if (MoneyReply != null) return MoneyReply(r);
                Money += int.Parse(r.Field(FieldNames.MoneyChange)!, CultureInfo.InvariantCulture);
                return HttpOutcome.Ok(200, "Money Updated");
            case Actions.UpdateFuel:
                if (FuelReply != null) return FuelReply(r);
                Fuel += int.Parse(r.Field(FieldNames.FuelChange)!, CultureInfo.InvariantCulture);
                return HttpOutcome.Ok(200, r.Field(FieldNames.Operation) == BookingReasons.StartGame
                    ? "{\"SS\":\"1\",\"ME\":\"Fuel is Decreased\",\"NL\":0}"
                    : "{\"SS\":\"1\",\"ME\":\"Fuel is Increased\",\"NL\":0}");
            default: return HttpOutcome.Ok(200, "Device Info Saved");
        }
    }

    public static HttpOutcome FuelMessage(string me) => HttpOutcome.Ok(200, $"{{\"SS\":\"0\",\"ME\":\"{me}\",\"NL\":0}}");
}

using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Kavir.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Kavir.Server;

/// <summary>The routes of the game's client contract.</summary>
internal static class GameApi
{
    private const string TextType = "text/plain; charset=utf-8";
    private const string JsonType = "application/json; charset=utf-8";

    private static readonly JsonSerializerOptions Json = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    private static IResult Text(string text, int status = StatusCodes.Status200OK) =>
        Results.Text(text, TextType, Encoding.UTF8, status);

    private static IResult JsonReply(object value, int status = StatusCodes.Status200OK) =>
        Results.Text(JsonSerializer.Serialize(value, Json), JsonType, Encoding.UTF8, status);

    private static int StatusOf(Outcome outcome) => outcome switch
    {
        Outcome.Booked or Outcome.NothingDue or Outcome.NoFuel => StatusCodes.Status200OK,
        Outcome.Refused => StatusCodes.Status409Conflict,
        Outcome.Banned or Outcome.NotRegistered => StatusCodes.Status403Forbidden,
        Outcome.WrongSign => StatusCodes.Status400BadRequest,
        Outcome.Limited => StatusCodes.Status429TooManyRequests,
        _ => StatusCodes.Status400BadRequest,
    };

    /// <param name="publicAddress">The address players reach the server by (never taken from a request's Host header).</param>
    public static void Map(IEndpointRouteBuilder app, IGameStore store, GameRules rules, Func<string> publicAddress)
    {
        app.MapPost("/game", async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, "user_id"));
            string? action = Input.Optional(form, "action");
            switch (action)
            {
                case null: // the device report
                {
                    string model = ListText.Cap(Input.Optional(form, "user_device_model") ?? "", 128);
                    long playTime = Input.Amount(Input.Optional(form, "user_play_time") ?? "0", long.MaxValue / 2);
                    string installer = ListText.Cap(Input.Optional(form, "user_installer_name") ?? "", 128);
                    await store.EnsurePlayerAsync(userId);
                    store.ReportDevice(userId, model, Math.Max(0, playTime), installer);
                    return Text("OK");
                }
                case "get_user_info":
                {
                    var p = await store.GetOrCreatePlayerAsync(userId);
                    return Text(Record(p, rules, store.SecondsToNextFuel(p)));
                }
                case "update_money":
                {
                    long amount = Input.Amount(Input.Optional(form, "money_change"), rules.MaxBookingAmount);
                    var r = await store.BookMoneyAsync(userId, amount, Input.Optional(form, "operation"));
                    return Text(r.Message, StatusOf(r.Outcome));
                }
                case "update_fuel":
                {
                    long amount = Input.Amount(Input.Optional(form, "fuel_change"), rules.MaxBookingAmount);
                    var r = await store.BookFuelAsync(userId, amount, Input.Optional(form, "operation"));
                    bool ok = r.Outcome is Outcome.Booked;
                    return JsonReply(new { SS = ok ? "OK" : "ERROR", ME = r.Message, NL = r.Balance }, StatusOf(r.Outcome));
                }
                case "change_name":
                {
                    string name = Input.Required(form, "new_name").Trim();
                    if (name.Length is < 5 or > 12) return Text(Texts.RenameLength);
                    if (Input.NameProblem(name) is { } problem) return Text(problem);
                    return await store.RenameAsync(userId, name) switch
                    {
                        NameOutcome.Ok => Text(Texts.Renamed),
                        NameOutcome.InUse => Text(Texts.NameInUse),
                        _ => Text(Texts.Banned, StatusCodes.Status403Forbidden),
                    };
                }
                default:
                    throw new BadInputException(Texts.UnknownAction);
            }
        });

        app.MapPost("/register", async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, "user_id"));
            string typed = Input.Required(form, "username");
            int logo = Input.Int(Input.Required(form, "logo"), 0, rules.MaxAvatar);
            // The game accepts 4 to 13 UTF-16 units as typed; the name is kept without surrounding blanks.
            if (typed.Length < 4) return Text(Texts.NameShort);
            if (typed.Length > 13) return Text(Texts.NameLong);
            string name = typed.Trim();
            if (Input.NameProblem(name) is { } problem) return Text(problem);
            return await store.RegisterAsync(userId, name, logo) switch
            {
                NameOutcome.Ok => Text(Texts.RegisterOk),
                NameOutcome.InUse => Text(Texts.NameInUse),
                _ => Text(Texts.Banned, StatusCodes.Status403Forbidden),
            };
        });

        app.MapGet("/config", async () =>
        {
            string version = await Setting(store, SettingKeys.Version);
            double chance = double.TryParse(await Setting(store, SettingKeys.Chance), NumberStyles.Float, CultureInfo.InvariantCulture, out var c)
                ? Math.Clamp(c, 0, 1) : 1;
            bool skip = bool.TryParse(await Setting(store, SettingKeys.SkipVersion), out var s) && s;
            string reward = await Setting(store, SettingKeys.Reward);
            return JsonReply(new { APIO = new { V = version, CNS = chance, DV = skip }, AYAD = new { RWD = reward } });
        });

        app.MapPost("/balance", async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, "user_id"));
            long amount = Input.Amount(Input.Optional(form, "amount"), rules.MaxBookingAmount);
            if (amount < 0) throw new BadInputException(Texts.BadAmount);
            int answer = await store.CheckBalanceAsync(userId, amount);
            return Text(answer.ToString(CultureInfo.InvariantCulture));
        });

        app.MapPost("/credit", async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string recipient = Input.UserId(Input.Optional(form, "user_id"));
            long amount = Input.Amount(Input.Optional(form, "money_to_add"), rules.MaxBookingAmount);
            if (amount <= 0) throw new BadInputException(Texts.BadAmount);
            return Text(await store.CreditAsync(recipient, amount) switch
            {
                CreditOutcome.Credited => Texts.CreditDone(amount),
                CreditOutcome.NoPlayer => Texts.CreditNoPlayer,
                CreditOutcome.Refunded => Texts.CreditRefunded,
                CreditOutcome.RecipientBanned => Texts.CreditRecipientBanned,
                _ => Texts.CreditNoTransfer,
            });
        });

        // The race's connection watch: answers only while the store does, so a dead database shows as no connection.
        app.MapGet("/ping", async () => await store.IsHealthyAsync() ? Text("pong") : Text(Texts.StoreUnavailable, StatusCodes.Status503ServiceUnavailable));

        app.MapGet("/messages", async () =>
        {
            var list = await store.RecentMessagesAsync(rules.MessageCount);
            return Text(string.Join("<br>", list.Select(m =>
                $"{m.Name}*{m.Text}*{m.TimeOfDay}*{m.State}*{m.Logo.ToString(CultureInfo.InvariantCulture)}")));
        });

        app.MapPost("/messages", async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            _ = Input.Optional(form, "User_Name"); // the name shown is the sender's own record, not a claimed one
            string userId = Input.UserId(Input.Optional(form, "User_Id"));
            string message = ListText.Cap(ListText.Clean(Input.Required(form, "User_Message")), rules.MessageMaxLength);
            string state = ListText.Cap(ListText.Clean(Input.Optional(form, "User_State") ?? ""), 32);
            if (Input.Optional(form, "User_Logo") is { } logo) Input.Int(logo, int.MinValue, int.MaxValue);
            if (string.IsNullOrWhiteSpace(message)) throw new BadInputException(Texts.MessageEmpty);
            return await store.PostMessageAsync(userId, message, state, rules.ReservedStates) switch
            {
                PostOutcome.StateNotAllowed => Text(Texts.StateNotAllowed, StatusCodes.Status403Forbidden),
                PostOutcome.Posted => Text("OK"),
                PostOutcome.UnknownPlayer => Text(Texts.UnknownPlayer, StatusCodes.Status404NotFound),
                PostOutcome.Banned => Text(Texts.Banned, StatusCodes.Status403Forbidden),
                _ => Text(Texts.MessageTooFast, StatusCodes.Status429TooManyRequests),
            };
        });

        app.MapGet("/status", async () => Text(await Setting(store, SettingKeys.Status)));

        app.MapGet("/notices", async () =>
        {
            var list = await store.NoticesAsync(rules.NoticeCount);
            return Text(string.Join("<br>", list.Select(n => $"{n.Target}*{n.Date}*{n.Text}*{n.Sender}")));
        });

        app.MapGet("/colors", async () => Text(await Setting(store, SettingKeys.Colors)));

        app.MapGet("/report", async (HttpRequest req) =>
        {
            string reporting = Input.Required(req.Query, "Reporting_User");
            string reported = Input.Required(req.Query, "Reported_User");
            if (reporting.Length > 64 || reported.Length > 64 || reported.Length == 0)
                throw new BadInputException(Texts.BadRequest);
            await store.AddReportAsync(reporting, reported);
            return Text(Texts.Reported);
        });

        app.MapGet("/leaderboard", async () =>
        {
            var list = await store.LeaderboardAsync(rules.LeaderboardCount);
            return Text(string.Join("<br>", list.Select(r =>
                $"{r.Rank.ToString(CultureInfo.InvariantCulture)}*{ListText.Clean(r.Name)}*{r.Money.ToString(CultureInfo.InvariantCulture)}*{r.Avatar.ToString(CultureInfo.InvariantCulture)}")));
        });

        app.MapPost("/gift", async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, "user_id"));
            string code = Input.Required(form, "gift_code").Trim();
            if (code.Length is 0 or > 64)
                return JsonReply(new { STS = "Error", MSG = Texts.GiftInvalid, VLX = 0L });
            var r = await store.RedeemGiftAsync(userId, code);
            return r.Outcome switch
            {
                GiftOutcome.Accepted => JsonReply(new { STS = Texts.GiftAccepted, MSG = Texts.GiftOk, VLX = r.Value }),
                GiftOutcome.AlreadyUsed => JsonReply(new { STS = "Used", MSG = Texts.GiftUsed, VLX = 0L }),
                GiftOutcome.Exhausted => JsonReply(new { STS = "Exhausted", MSG = Texts.GiftExhausted, VLX = 0L }),
                GiftOutcome.Banned => JsonReply(new { STS = "Banned", MSG = Texts.Banned, VLX = 0L }, StatusCodes.Status403Forbidden),
                _ => JsonReply(new { STS = "Error", MSG = Texts.GiftInvalid, VLX = 0L }),
            };
        });

        app.MapGet("/banner", async (HttpRequest req) =>
        {
            string picture = publicAddress() + "/banner.png";
            return JsonReply(new { img_url = picture, lnk_url = await Setting(store, SettingKeys.BannerLink) });
        });

        app.MapGet("/banner.png", () => Results.Bytes(BannerPicture.Bytes, "image/png"));

        app.MapGet("/health", async () =>
        {
            bool ok = await store.IsHealthyAsync();
            var reply = new
            {
                status = ok ? "ok" : "database unavailable",
                uptime_s = (long)(DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds,
                gc_pause_ms = (long)GC.GetTotalPauseDuration().TotalMilliseconds,
                gc_collections = GC.CollectionCount(0),
                allocated_mb = GC.GetTotalAllocatedBytes() / (1024 * 1024),
            };
            return JsonReply(reply, ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
    }

    private static async Task<string> Setting(IGameStore store, string key) =>
        await store.GetSettingAsync(key) ?? SettingKeys.Default(key);

    /// <summary>The player record: name;money;banned;level;progress;avatar;fuel;login state.</summary>
    /// <summary>The player record; after the game's eight fields, the seconds until the next unit of fuel comes
    /// back by itself (0 when none is coming), which the game reads when it is there.</summary>
    internal static string Record(Player p, GameRules rules, long secondsToNextFuel = 0)
    {
        var (level, progress) = Progression.FromExperience(p.Experience, rules.LevelStep);
        var inv = CultureInfo.InvariantCulture;
        return string.Join(';',
            p.Name.Replace(';', '؛'),
            p.Money.ToString(inv),
            p.Banned ? "1" : "0",
            level.ToString(inv),
            Progression.FormatProgress(progress),
            p.Avatar.ToString(inv),
            p.Fuel.ToString(inv),
            p.LoginState.ToString(inv),
            secondsToNextFuel.ToString(inv));
    }
}

/*
 * Maps three endpoints onto the store: a form POST whose action field picks the device report, the
 * record, a money or fuel booking or a rename; a registration POST; and a GET of start-up
 * settings. Both POSTs read the form, check the player ID and then ask NewPlayers whether the
 * address may add an unknown ID, before any store call that could create the player. Malformed
 * fields leave as BadInputException, while refusals such as a name in use are returned as text
 * replies.
 */
using System.Globalization;
using Kavir.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Kavir.Server.Replies;

namespace Kavir.Server;

/// <summary>The player's routes: the main game endpoint (device report, record, money and fuel bookings, rename),
/// registration and the start-up configuration.</summary>
internal static class PlayerApi
{
    public static void Map(IEndpointRouteBuilder app, IGameStore store, GameRules rules)
    {
        app.MapPost(Routes.Game, async (HttpRequest req, NewPlayers newPlayers) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            // Only an absent action is null and means a device report; one sent empty falls
            // through to the default arm.
            string? action = Input.Optional(form, FieldNames.Action);
            // The poll and the device report of an ID past its address's allowance store nothing; the rest are refused.
            bool mayStore = await newPlayers.MayStoreAsync(req, userId);
            // Fuel replies are JSON, so this refusal is built as a FuelReply instead of being
            // thrown like the one below.
            if (!mayStore && action is Actions.UpdateFuel)
                return JsonReply(new FuelReply("ERROR", Texts.NewPlayersLimit, 0), StatusCodes.Status429TooManyRequests);
            // An unknown action is caught here too, so past the allowance it gets 429 and not the
            // unknown-action text.
            if (!mayStore && action is not (null or Actions.GetUserInfo))
                throw new BadInputException(Texts.NewPlayersLimit, StatusCodes.Status429TooManyRequests);
            switch (action)
            {
                case null: // the device report
                    {
                        string model = ListText.Cap(Input.Optional(form, FieldNames.DeviceModel) ?? "", 128);
                        // An absent play time counts as 0, but an empty one fails to parse and is
                        // refused. A negative one parses and is raised to 0 when reported.
                        long playTime = Input.Amount(Input.Optional(form, FieldNames.PlayTime) ?? "0", long.MaxValue / 2);
                        string installer = ListText.Cap(Input.Optional(form, FieldNames.InstallerName) ?? "", 128);
                        // Returning only after the fields are read means a malformed report is
                        // refused whether or not the ID may be stored.
                        if (!mayStore) return Text(ReplyTexts.Ok);
                        // Awaited first, so the player exists before the device report that names
                        // it is handed over.
                        await store.EnsurePlayerAsync(userId);
                        store.ReportDevice(userId, model, Math.Max(0, playTime), installer);
                        return Text(ReplyTexts.Ok);
                    }
                case Actions.GetUserInfo:
                    {
                        // MayStoreAsync is false only for an ID the store does not hold, so the
                        // starting record cannot hide a real balance.
                        var p = mayStore ? await store.GetOrCreatePlayerAsync(userId) : newPlayers.Unstored(userId);
                        return Text(GameApi.Record(p, rules, store.SecondsToNextFuel(p)));
                    }
                case Actions.UpdateMoney:
                    {
                        // The amount is signed: with a limit of 5000, -5000 passes and -5001 is
                        // refused, as is an absent field.
                        long amount = Input.Amount(Input.Optional(form, FieldNames.MoneyChange), rules.MaxBookingAmount);
                        var r = await store.BookMoneyAsync(userId, amount, Input.Optional(form, FieldNames.Operation));
                        return Text(r.Message, StatusOf(r.Outcome));
                    }
                case Actions.UpdateFuel:
                    {
                        long amount = Input.Amount(Input.Optional(form, FieldNames.FuelChange), rules.MaxBookingAmount);
                        var r = await store.BookFuelAsync(userId, amount, Input.Optional(form, FieldNames.Operation));
                        bool ok = r.Outcome is Outcome.Booked;
                        return JsonReply(new FuelReply(ok ? "OK" : "ERROR", r.Message, Clamp(r.Balance)), StatusOf(r.Outcome));
                    }
                case Actions.ChangeName:
                    {
                        // Trimmed before measuring, so surrounding blanks do not count towards the
                        // 5 to 12 characters; registration measures the name as typed.
                        string name = Input.Required(form, FieldNames.NewName).Trim();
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

        app.MapPost(Routes.Register, async (HttpRequest req, NewPlayers newPlayers) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            // Runs before the name checks, so a new ID's attempt uses up allowance even when its
            // name is then refused.
            await newPlayers.AdmitAsync(req, userId);
            string typed = Input.Required(form, FieldNames.Username);
            int logo = Input.Int(Input.Required(form, FieldNames.Logo), 0, rules.MaxAvatar);
            // The game accepts 4 to 13 UTF-16 units as typed; the name is kept without surrounding blanks.
            if (typed.Length < 4) return Text(Texts.NameShort);
            if (typed.Length > 13) return Text(Texts.NameLong);
            // Four blanks pass the length checks but trim to nothing, which NameProblem then
            // refuses as too short.
            string name = typed.Trim();
            if (Input.NameProblem(name) is { } problem) return Text(problem);
            return await store.RegisterAsync(userId, name, logo) switch
            {
                NameOutcome.Ok => Text(Texts.RegisterOk),
                NameOutcome.InUse => Text(Texts.NameInUse),
                _ => Text(Texts.Banned, StatusCodes.Status403Forbidden),
            };
        });

        app.MapGet(Routes.Config, async () =>
        {
            string version = await Setting(store, SettingKeys.Version);
            // The setting is read with a decimal point: "0.25" gives 0.25, "1.7" is clamped to 1,
            // and "0,25" does not parse and so gives 1.
            double chance = double.TryParse(await Setting(store, SettingKeys.Chance), NumberStyles.Float, CultureInfo.InvariantCulture, out var c)
                ? Math.Clamp(c, 0, 1) : 1;
            // Text that is not a boolean counts as false.
            bool skip = bool.TryParse(await Setting(store, SettingKeys.SkipVersion), out var s) && s;
            string reward = await Setting(store, SettingKeys.Reward);
            return JsonReply(new ConfigReply(new ConfigReply.General(version, chance, skip), new ConfigReply.Adverts(reward)));
        });
    }
}

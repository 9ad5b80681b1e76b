/*
 * Maps the board's HTTP routes onto the store, keeping no state but the reserved sender states,
 * which are normalised once when Map runs. Reads fetch a list or a setting and reply with it as
 * text. A post is cleaned and capped here, then the store decides whether it is accepted, and its
 * outcome picks the status code.
 */
using System.Globalization;
using Kavir.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Kavir.Server.Replies;

namespace Kavir.Server;

/// <summary>The message board's routes: the messages and posting one, the status text, the notices, the player
/// card's colours and the report of a player.</summary>
internal static class BoardApi
{
    public static void Map(IEndpointRouteBuilder app, IGameStore store, GameRules rules)
    {
        var reserved = BoardText.Reserved(rules.ReservedStates);
        app.MapGet(Routes.Messages, async () =>
        {
            var list = await store.RecentMessagesAsync(rules.MessageCount);
            return Text(ListCodec.Format(list, m => [m.Name, m.Text, m.TimeOfDay, m.State, m.Logo.ToString(CultureInfo.InvariantCulture)]));
        });

        app.MapPost(Routes.Messages, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            _ = Input.Optional(form, FieldNames.MessageUserName); // the name shown is the sender's own record, not a claimed one
            string userId = Input.UserId(Input.Optional(form, FieldNames.MessageUserId));
            // Direction controls go first and the cap comes last, so removed characters do not
            // count toward MessageMaxLength.
            string message = ListText.Cap(ListText.Clean(BoardText.Message(Input.Required(form, FieldNames.MessageText))), rules.MessageMaxLength);
            // The cap follows State because NFKC can lengthen text: the single character U+FDFA
            // becomes 18. A missing state counts as empty.
            string state = ListText.Cap(BoardText.State(ListText.Clean(Input.Optional(form, FieldNames.MessageState) ?? "")), 32);
            if (Input.Optional(form, FieldNames.MessageLogo) is { } logo) Input.Int(logo, int.MinValue, int.MaxValue);
            // Checked after the cleaning, so a message made only of direction marks is refused as
            // empty too.
            if (string.IsNullOrWhiteSpace(message)) throw new BadInputException(Texts.MessageEmpty);
            // The last arm takes every outcome not named above it, so a new PostOutcome would be
            // answered 429 until it gets its own arm.
            return await store.PostMessageAsync(userId, message, state, reserved) switch
            {
                PostOutcome.StateNotAllowed => Text(Texts.StateNotAllowed, StatusCodes.Status403Forbidden),
                PostOutcome.Posted => Text(ReplyTexts.Ok),
                PostOutcome.UnknownPlayer => Text(Texts.UnknownPlayer, StatusCodes.Status404NotFound),
                PostOutcome.Banned => Text(Texts.Banned, StatusCodes.Status403Forbidden),
                _ => Text(Texts.MessageTooFast, StatusCodes.Status429TooManyRequests),
            };
        });

        app.MapGet(Routes.Status, async () => Text(await Setting(store, SettingKeys.Status)));

        app.MapGet(Routes.Notices, async () =>
        {
            var list = await store.NoticesAsync(rules.NoticeCount);
            return Text(ListCodec.Format(list, n => [n.Target, n.Date, n.Text, n.Sender]));
        });

        app.MapGet(Routes.Colors, async () => Text(await Setting(store, SettingKeys.Colors)));

        app.MapGet(Routes.Report, async (HttpRequest req) =>
        {
            string reporting = Input.Required(req.Query, FieldNames.ReportingUser);
            string reported = Input.Required(req.Query, FieldNames.ReportedUser);
            // An ID of 64 characters passes and one of 65 is refused, before anything reaches the
            // store.
            if (reporting.Length > 64 || reported.Length > 64 || reported.Length == 0)
                throw new BadInputException(Texts.BadRequest);
            await store.AddReportAsync(reporting, reported);
            return Text(Texts.Reported);
        });
    }
}

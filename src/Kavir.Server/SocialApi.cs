/*
 * Registers four HTTP endpoints that turn form posts, and one plain GET, into store calls and
 * their outcomes into replies. The handlers keep no state themselves: they share the store and
 * rules passed to Map. For a transfer, the balance route only checks; the credit route pays the
 * recipient and relies on a "Donate For" debit booked beforehand. Bad amounts leave a handler as
 * BadInputException, not as a reply built here.
 */
using System.Globalization;
using Kavir.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Kavir.Server.Replies;

namespace Kavir.Server;

/// <summary>The social routes: a transfer's balance check and credit, the leaderboard and gift codes.</summary>
internal static class SocialApi
{
    public static void Map(IEndpointRouteBuilder app, IGameStore store, GameRules rules)
    {
        app.MapPost(Routes.Balance, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            long amount = Input.Amount(Input.Optional(form, FieldNames.Amount), rules.MaxBookingAmount);
            // Zero passes here, unlike in the credit route, because this check moves no money.
            if (amount < 0) throw new BadInputException(Texts.BadAmount);
            int answer = await store.CheckBalanceAsync(userId, amount);
            return Text(BalanceReply.Format((BalanceAnswer)answer));
        });

        app.MapPost(Routes.Credit, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string recipient = Input.UserId(Input.Optional(form, FieldNames.UserId));
            long amount = Input.Amount(Input.Optional(form, FieldNames.MoneyToAdd), rules.MaxBookingAmount);
            if (amount <= 0) throw new BadInputException(Texts.BadAmount);
            // The store matches the credit to an unconsumed debit, so a repeated post cannot reuse
            // one. Every outcome is answered 200; only the text tells them apart.
            return Text(await store.CreditAsync(recipient, amount) switch
            {
                CreditOutcome.Credited => Texts.CreditDone(amount),
                CreditOutcome.NoPlayer => Texts.CreditNoPlayer,
                CreditOutcome.Refunded => Texts.CreditRefunded,
                CreditOutcome.RecipientBanned => Texts.CreditRecipientBanned,
                _ => Texts.CreditNoTransfer,
            });
        });

        app.MapGet(Routes.Leaderboard, async () =>
        {
            var list = await store.LeaderboardAsync(rules.LeaderboardCount);
            var inv = CultureInfo.InvariantCulture;
            // Invariant culture keeps the numbers independent of the server's locale.
            return Text(ListCodec.Format(list, r => [r.Rank.ToString(inv), ListText.Clean(r.Name), r.Money.ToString(inv), r.Avatar.ToString(inv)]));
        });

        app.MapPost(Routes.Gift, async (HttpRequest req, NewPlayers newPlayers) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            // Runs before the code is read, so a player over the limit gets 429 and no code is
            // redeemed.
            if (!await newPlayers.MayStoreAsync(req, userId))
                return JsonReply(new GiftReply("Limited", Texts.NewPlayersLimit, 0), StatusCodes.Status429TooManyRequests);
            string code = Input.Required(form, FieldNames.GiftCode).Trim();
            // Measured after trimming: a code of spaces counts as empty, and 64 characters still
            // pass.
            if (code.Length is 0 or > 64)
                return JsonReply(new GiftReply("Error", Texts.GiftInvalid, 0));
            var r = await store.RedeemGiftAsync(userId, code);
            // Only Banned changes the status. Clamp limits just the reported number: 3,000,000,000
            // would be shown as 2,147,483,647.
            return r.Outcome switch
            {
                GiftOutcome.Accepted => JsonReply(new GiftReply(Texts.GiftAccepted, Texts.GiftOk, Clamp(r.Value))),
                GiftOutcome.AlreadyUsed => JsonReply(new GiftReply("Used", Texts.GiftUsed, 0)),
                GiftOutcome.Exhausted => JsonReply(new GiftReply("Exhausted", Texts.GiftExhausted, 0)),
                GiftOutcome.Banned => JsonReply(new GiftReply("Banned", Texts.Banned, 0), StatusCodes.Status403Forbidden),
                _ => JsonReply(new GiftReply("Error", Texts.GiftInvalid, 0)),
            };
        });
    }
}

/*
 * Sends the requests built by GameRequests to a running server and reads the answers with the
 * Kavir.Contract parsers, so a change that breaks the agreement between the two fails here. Send
 * chooses POST or GET by the request's kind and hands the body to a parser. The test is one
 * sequence on one registered player, whose first record is the baseline for the fuel check.
 */
using Kavir.Contract;

namespace Kavir.Server.Tests;

// The real server's replies, to the catalogue's requests, read with the parsers the game uses.
public sealed class ReplyAgreementTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Stops on a status of 400 or above and shows the URL and body, so a refusal is not mistaken
    /// for a parser failure.
    /// </summary>
    private async Task<string> Send(GameRequest r)
    {
        var (status, body) = r.Kind == RequestKind.Form
            ? await f.Post(r.Url, r.Fields.Select(kv => (kv.Key, kv.Value)).ToArray())
            : await GetText(r.Url);
        Assert.True((int)status < 400, $"{r.Url} answered {status}: {body}");
        return body;
    }

    private async Task<(System.Net.HttpStatusCode, string)> GetText(string url)
    {
        var (status, body, _) = await f.Get(url);
        return (status, body);
    }

    [Fact]
    public async Task Every_reply_the_game_reads_comes_back_in_the_form_its_parser_reads()
    {
        var id = await f.RegisteredId();
        var record = PlayerRecord.Parse(await Send(GameRequests.PlayerRecord(Routes.Game, id)))!;
        Assert.Equal((1, 0, 0, "1", 0f), (record.Login, record.Banned, record.Avatar, record.Level, record.Progress));
        Assert.NotNull(record.Money);

        var fuel = FuelReply.Parse(await Send(GameRequests.FuelChange(Routes.Game, id, "-1", BookingReasons.StartGame)))!;
        Assert.Equal((ReplyTexts.FuelDecreased, record.Fuel - 1), (fuel.ME, fuel.NL));

        Assert.Equal(BalanceAnswer.Enough, BalanceReply.Parse(await Send(GameRequests.BalanceCheck(Routes.Balance, id, "1"))));
        Assert.Equal(BalanceAnswer.NotEnough, BalanceReply.Parse(await Send(GameRequests.BalanceCheck(Routes.Balance, id, "999999999"))));
        // The new ID was never sent before, and the check answers NoPlayer for it, not NotEnough.
        Assert.Equal(BalanceAnswer.NoPlayer, BalanceReply.Parse(await Send(GameRequests.BalanceCheck(Routes.Balance, ServerFixture.NewId(), "1"))));

        string code = "AGREE" + id[^6..];
        Assert.Equal(0, (await f.Admin("gift", "add", code, "300")).Code);
        var gift = GiftReply.Parse(await Send(GameRequests.GiftCode(Routes.Gift, id, code)))!;
        Assert.Equal((ReplyTexts.GiftAccepted, 300), (gift.STS, gift.VLX));

        Assert.EndsWith(Routes.BannerPicture, BannerReply.Parse(await Send(GameRequests.Banner(Routes.Banner)))!.img_url);
        Assert.NotEqual("", ConfigReply.Parse(await Send(GameRequests.Configuration(Routes.Config)))!.APIO.V);

        string link = "https://example.org/" + id;
        Assert.Equal(0, (await f.Admin("advert", "add", "--link", link, "--seconds", "15")).Code);
        Assert.Contains(AdvertEntry.ParseList(await Send(GameRequests.AdvertList(Routes.Adverts))), a => a.Link == link && a.Seconds == 15);

        Assert.All(ListCodec.Records(await Send(GameRequests.Leaderboard(Routes.Leaderboard))), r => Assert.Equal(4, ListCodec.Fields(r).Length));
        // An asterisk separates fields and a br tag separates records, so neither may survive in a
        // text. The asterisk comes back as ٭ and the tag is dropped, which leaves the two spaces
        // that stood around it. Sent on unchanged, they would split this message and it would miss
        // the five-field filter below.
        Assert.Equal(ReplyTexts.Ok, await Send(GameRequests.MessagePost(Routes.Messages, "x", id, "سلام * <br> همه", "", 0)));
        var mine = ListCodec.Records(await Send(GameRequests.MessageList(Routes.Messages))).Select(ListCodec.Fields).Where(m => m.Length == 5 && m[1].StartsWith("سلام", StringComparison.Ordinal));
        Assert.Contains(mine, m => m[1] == "سلام ٭  همه");
    }
}

/*
 * Follows an advert from the operator's add command, through a player's opening and completing a
 * view, to the "Free Cash" booking it pays for. Open returns the view's id, Complete accepts it
 * after the advert's length has passed on the server's clock, and BookMoney then uses it up. The
 * tests move that clock through the fixture instead of sleeping. Refusals are checked by status
 * and, where money is at stake, by the balance staying at 25000.
 */
using System.Net;

namespace Kavir.Server.Tests;

/// <summary>House adverts against the real server: the operator's commands, the list and pictures, and the
/// rule that "Free Cash" pays only against a view watched to the end, once.</summary>
public class AdvertTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// One second is short enough to step over with a single Advance, yet long enough that
    /// completing at once is too early.
    /// </summary>
    private async Task<string> OneSecondAdvert()
    {
        var (code, output) = await f.Admin("advert", "add", "--link", "https://example.org/one", "--seconds", "1");
        Assert.Equal(0, code);
        return AdvertId(output);
    }

    /// <summary>The number the admin command gave the advert it added ("advert N: ...").</summary>
    private static string AdvertId(string output) => System.Text.RegularExpressions.Regex.Match(output, @"advert (\d+):").Groups[1].Value;

    /// <summary>
    /// The reply body is the bare view id, which the caller hands to Complete.
    /// </summary>
    private async Task<string> Open(string user, string advert)
    {
        var (status, view) = await f.Post("adverts/view", ("user_id", user), ("advert_id", advert));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Matches("^[0-9]+$", view);
        return view;
    }

    /// <summary>
    /// Returns the status unchecked, since callers expect OK, Conflict or NotFound depending on the
    /// case.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> Complete(string user, string view) =>
        f.Post("adverts/complete", ("user_id", user), ("view_id", view));

    [Fact]
    public async Task AdminAddsAdvertsThatTheListAndPicturesServe()
    {
        var (code, output) = await f.Admin("advert", "add", "--link", "https://example.org/promo", "--seconds", "15");
        Assert.Equal(0, code);
        var id = AdvertId(output);
        var file = Path.Combine(f.DataDir, "own.png");
        await File.WriteAllBytesAsync(file, AdminCommands.GeneratedAdvertPicture("own"));
        Assert.Equal(0, (await f.Admin("advert", "add", "--link", "http://example.org/file", "--seconds", "5", "--picture", file)).Code);

        // Records are split by "<br>" and fields by '*': id, seconds, link. A '*' inside a link
        // would shift the fields, which is why adding one is refused.
        var rows = (await f.Get("adverts")).Body.Split("<br>").Select(r => r.Split('*')).ToList();
        Assert.Contains(rows, r => r[0] == id && r[1] == "15" && r[2] == "https://example.org/promo");
        Assert.Contains(rows, r => r[1] == "5" && r[2] == "http://example.org/file");
        // This advert was added without --picture, yet a PNG is served for it.
        using var reply = await f.Http.GetAsync($"adverts/{id}.png");
        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        var png = await reply.Content.ReadAsByteArrayAsync();
        // 0x89 is the first byte of the PNG signature.
        Assert.Equal(0x89, png[0]);
        Assert.Equal(HttpStatusCode.NotFound, (await f.Get("adverts/999999.png")).Status);

        Assert.Equal(0, (await f.Admin("advert", "remove", id)).Code);
        // The trailing '*' ends the id, so removing advert 1 is not confused with advert 12 still
        // being listed.
        Assert.DoesNotContain((await f.Get("adverts")).Body.Split("<br>"), r => r.StartsWith(id + "*"));
        // The advert is gone by now, so a second removal is well formed but fails with 1.
        Assert.Equal(1, (await f.Admin("advert", "remove", id)).Code);
    }

    [Theory]
    [InlineData("--link", "ftp://example.org/x", "--seconds", "5")]
    [InlineData("--link", "https://example.org/a*b", "--seconds", "5")]
    [InlineData("--link", "https://example.org/", "--seconds", "0")]
    [InlineData("--link", "https://example.org/", "--seconds", "soon")]
    [InlineData("--link", "https://example.org/", "--picture", "missing.png")]
    public async Task AdminRefusesBadAdverts(params string[] options)
    {
        var (code, _) = await f.Admin(["advert", "add", .. options]);
        Assert.Equal(2, code);
    }

    [Fact]
    public async Task AdminRefusesAPictureThatIsNoPng()
    {
        var file = Path.Combine(f.DataDir, "not.png");
        // The file exists and is named .png, so the refusal must come from its content.
        await File.WriteAllTextAsync(file, "GIF89a not a png");
        Assert.Equal(2, (await f.Admin("advert", "add", "--link", "https://example.org/", "--seconds", "5", "--picture", file)).Code);
    }

    [Fact]
    public async Task FreeCashWithoutAnyViewPaysNothing()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        var (status, body) = await f.BookMoney(id, "+500", "Free Cash");
        Assert.Equal(HttpStatusCode.Conflict, status);
        // The body must hold at least one character of the Arabic block, as a Persian message to
        // the player would.
        Assert.Matches("[\u0600-\u06FF]", body);
        Assert.Equal(25000, await f.Money(id));
    }

    [Fact]
    public async Task ViewsClosedEarlyOrCompletedTooFastPayNothing()
    {
        var advert = await OneSecondAdvert();
        var id = ServerFixture.NewId();
        // Closed early: opened, never completed.
        await Open(id, advert);
        // Completed too fast: the server's clock says less than the advert's length has passed.
        var hasty = await Open(id, advert);
        // The clock was not advanced after Open, so the view is too young. The booking that
        // follows is refused as well, since neither view was completed.
        Assert.Equal(HttpStatusCode.Conflict, (await Complete(id, hasty)).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookMoney(id, "+500", "Free Cash")).Status);
        Assert.Equal(25000, await f.Money(id));
        // A well-formed number that no advert has gives 404, while the negative id below is a bad
        // request.
        Assert.Equal(HttpStatusCode.NotFound, (await f.Post("adverts/view", ("user_id", id), ("advert_id", "999999"))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await f.Post("adverts/view", ("user_id", id), ("advert_id", "-1"))).Status);
    }

    // A view is complete once its advert's length has passed on the server's clock: not a millisecond sooner.
    [Theory]
    [InlineData(999, HttpStatusCode.Conflict)]
    [InlineData(1000, HttpStatusCode.OK)]
    public async Task AViewCompletesAtExactlyItsAdvertsLength(int afterMs, HttpStatusCode expected)
    {
        var advert = await OneSecondAdvert();
        string id = ServerFixture.NewId();
        // While the clock is held, time passes through Advance alone. Otherwise the time taken by
        // the requests could push the 999 ms case past 1000 and make it pass as complete.
        using (f.Clock.Hold())
        {
            var view = await Open(id, advert);
            f.Clock.Advance(TimeSpan.FromMilliseconds(afterMs));
            Assert.Equal(expected, (await Complete(id, view)).Status);
        }
        // The booking must agree with the completion: refused at 999 ms, paid at 1000 ms.
        Assert.Equal(expected == HttpStatusCode.OK ? HttpStatusCode.OK : HttpStatusCode.Conflict,
            (await f.BookMoney(id, "+500", "Free Cash")).Status);
    }

    [Fact]
    public async Task OneCompletedViewPaysOneBookingForItsPlayerOnly()
    {
        var advert = await OneSecondAdvert();
        string id = ServerFixture.NewId(), other = ServerFixture.NewId();
        // Recording the other player first means the NotFound below concerns the view, not an
        // unknown player.
        await f.Record(other);
        var view = await Open(id, advert);
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        // Another player cannot complete it, nor be paid for it.
        Assert.Equal(HttpStatusCode.NotFound, (await Complete(other, view)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Complete(id, view)).Status);
        // A view can be completed once; repeating it finds nothing left to complete.
        Assert.Equal(HttpStatusCode.NotFound, (await Complete(id, view)).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookMoney(other, "+500", "Free Cash")).Status);

        // The amount asked for is ignored: +99999 still pays the configured reward of 500, so
        // 25000 becomes 25500.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "+99999", "Free Cash")).Status);
        Assert.Equal(25500, await f.Money(id));
        // The first booking used up the view, so a second one is refused and the balance stays
        // put.
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookMoney(id, "+500", "Free Cash")).Status);
        Assert.Equal(25500, await f.Money(id));
        Assert.Equal(25000, await f.Money(other));
    }
}

using System.Globalization;
using Kavir.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Kavir.Server.Replies;

namespace Kavir.Server;

/// <summary>The house adverts' texts.</summary>
internal static class AdvertTexts
{
    public const string NoView = "برای دریافت جایزه ابتدا تبلیغ را تا انتها تماشا کنید.";
    public const string NoAdvert = "چنین تبلیغی وجود ندارد.";
    public const string TooSoon = "تبلیغ هنوز تمام نشده است.";
    public const string NoOpenView = "چنین تماشایی وجود ندارد.";
    public const string Completed = ReplyTexts.Ok;
}

/// <summary>
/// The banner's and the house adverts' routes. The adverts: the list ("id*seconds*link" records split by "&lt;br&gt;"), each advert's picture,
/// and a player's view of one: opened when the advert is shown (the reply is the view's number), completed when
/// its countdown has run out (refused when sooner than the advert's length).
/// </summary>
internal static class AdvertApi
{
    /// <summary>The promotional banner: its record (the picture's address on this server and the link) and its picture.</summary>
    public static void MapBanner(IEndpointRouteBuilder app, IGameStore store, Func<string> publicAddress)
    {
        app.MapGet(Routes.Banner, async (HttpRequest req) =>
        {
            string picture = publicAddress() + Routes.BannerPicture;
            return JsonReply(new BannerReply(picture, await Setting(store, SettingKeys.BannerLink)));
        });

        app.MapGet(Routes.BannerPicture, () => Results.Bytes(BannerPicture.Bytes, "image/png"));
    }

    public static void Map(IEndpointRouteBuilder app, IAdvertStore adverts, IGameStore players)
    {
        app.MapGet(Routes.Adverts, async () =>
        {
            var list = await adverts.ListAdvertsAsync();
            return Text(ListCodec.Format(list, a => new AdvertEntry(a.Id, a.Seconds, a.Link).Fields()));
        });

        app.MapGet("/adverts/{id:long}.png", async (long id) =>
            await adverts.AdvertPictureAsync(id) is { } png ? Results.Bytes(png, "image/png") : Text(AdvertTexts.NoAdvert, StatusCodes.Status404NotFound));

        app.MapPost(Routes.AdvertView, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            long advert = Number(Input.Required(form, FieldNames.AdvertId));
            // A view needs no player row: the player is stored when its "Free Cash" booking comes.
            return await adverts.OpenAdvertViewAsync(userId, advert) is { } view
                ? Text(view.ToString(CultureInfo.InvariantCulture))
                : Text(AdvertTexts.NoAdvert, StatusCodes.Status404NotFound);
        });

        app.MapPost(Routes.AdvertComplete, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            long view = Number(Input.Required(form, FieldNames.ViewId));
            return await adverts.CompleteAdvertViewAsync(userId, view) switch
            {
                ViewOutcome.Completed => Text(AdvertTexts.Completed),
                ViewOutcome.TooSoon => Text(AdvertTexts.TooSoon, StatusCodes.Status409Conflict),
                _ => Text(AdvertTexts.NoOpenView, StatusCodes.Status404NotFound),
            };
        });
    }

    private static long Number(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new BadInputException(Texts.BadRequest);
}

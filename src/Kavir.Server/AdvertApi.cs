using System.Globalization;
using System.Text;
using Kavir.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Kavir.Server;

/// <summary>The house adverts' texts.</summary>
internal static class AdvertTexts
{
    public const string NoView = "برای دریافت جایزه ابتدا تبلیغ را تا انتها تماشا کنید.";
    public const string NoAdvert = "چنین تبلیغی وجود ندارد.";
    public const string TooSoon = "تبلیغ هنوز تمام نشده است.";
    public const string NoOpenView = "چنین تماشایی وجود ندارد.";
    public const string Completed = "OK";
}

/// <summary>
/// The house adverts' routes: the list ("id*seconds*link" records split by "&lt;br&gt;"), each advert's picture,
/// and a player's view of one: opened when the advert is shown (the reply is the view's number), completed when
/// its countdown has run out (refused when sooner than the advert's length).
/// </summary>
internal static class AdvertApi
{
    private const string TextType = "text/plain; charset=utf-8";

    private static IResult Text(string text, int status = StatusCodes.Status200OK) => Results.Text(text, TextType, Encoding.UTF8, status);

    public static void Map(IEndpointRouteBuilder app, IAdvertStore adverts, IGameStore players)
    {
        app.MapGet("/adverts", async () =>
        {
            var list = await adverts.ListAdvertsAsync();
            return Text(string.Join("<br>", list.Select(a => $"{a.Id.ToString(CultureInfo.InvariantCulture)}*{a.Seconds.ToString(CultureInfo.InvariantCulture)}*{a.Link}")));
        });

        app.MapGet("/adverts/{id:long}.png", async (long id) =>
            await adverts.AdvertPictureAsync(id) is { } png ? Results.Bytes(png, "image/png") : Text(AdvertTexts.NoAdvert, StatusCodes.Status404NotFound));

        app.MapPost("/adverts/view", async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, "user_id"));
            long advert = Number(Input.Required(form, "advert_id"));
            await players.EnsurePlayerAsync(userId);
            return await adverts.OpenAdvertViewAsync(userId, advert) is { } view
                ? Text(view.ToString(CultureInfo.InvariantCulture))
                : Text(AdvertTexts.NoAdvert, StatusCodes.Status404NotFound);
        });

        app.MapPost("/adverts/complete", async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, "user_id"));
            long view = Number(Input.Required(form, "view_id"));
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

using System.Globalization;

namespace Kavir.Contract;

/// <summary>How a request of the server contract is sent.</summary>
public enum RequestKind
{
    /// <summary>An HTML form POST with URL-encoded fields in a fixed order.</summary>
    Form,
    /// <summary>A plain GET whose reply is text.</summary>
    GetText,
    /// <summary>A plain GET whose reply is a picture's bytes.</summary>
    GetBytes,
}

/// <summary>One request of the server contract: its address, how it is sent and, for a form, its fields in order.
/// The game sends it through its online client; tests send it as it is.</summary>
public sealed record GameRequest(string Url, RequestKind Kind, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    /// <summary>The field's value, or null when the request has no such field.</summary>
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
}

/// <summary>
/// The request catalogue: every request the game sends to its server, built in one place with the contract's field
/// names and their order. The game's components hold the addresses (set with the scene) and pass the values;
/// nothing else writes a field name of the contract. Requests to the main game endpoint carry <c>user_id</c> first and name
/// their operation in a last field <c>action</c>.
/// </summary>
public static class GameRequests
{
    // ---- the main game endpoint ------------------------------------------------------------------------------

    /// <summary>The player record: "name;money;banned;level;progress;avatar;fuel;login".</summary>
    public static GameRequest PlayerRecord(string endpoint, string userId) =>
        Form(endpoint, (FieldNames.UserId, userId), (FieldNames.Action, Actions.GetUserInfo));

    /// <summary>The device report, once a second: model, whole seconds played, installer.</summary>
    public static GameRequest DeviceReport(string endpoint, string userId, string model, long playSeconds, string installer) =>
        Form(endpoint, (FieldNames.UserId, userId), (FieldNames.DeviceModel, model),
            (FieldNames.PlayTime, playSeconds.ToString(CultureInfo.InvariantCulture)), (FieldNames.InstallerName, installer));

    /// <summary>A money booking with its reason (the race's prize has the same form).</summary>
    public static GameRequest MoneyChange(string endpoint, string userId, string amount, string operation) =>
        Form(endpoint, (FieldNames.UserId, userId), (FieldNames.MoneyChange, amount), (FieldNames.Operation, operation), (FieldNames.Action, Actions.UpdateMoney));

    /// <summary>A money booking without a reason.</summary>
    public static GameRequest MoneyChangeWithoutReason(string endpoint, string userId, string amount) =>
        Form(endpoint, (FieldNames.UserId, userId), (FieldNames.MoneyChange, amount), (FieldNames.Action, Actions.UpdateMoney));

    /// <summary>A fuel booking with its reason; the reply is the JSON fuel record (SS, ME, NL).</summary>
    public static GameRequest FuelChange(string endpoint, string userId, string amount, string operation) =>
        Form(endpoint, (FieldNames.UserId, userId), (FieldNames.FuelChange, amount), (FieldNames.Operation, operation), (FieldNames.Action, Actions.UpdateFuel));

    public static GameRequest Rename(string endpoint, string userId, string newName) =>
        Form(endpoint, (FieldNames.UserId, userId), (FieldNames.NewName, newName), (FieldNames.Action, Actions.ChangeName));

    // ---- other endpoints -------------------------------------------------------------------------------------

    /// <summary>Registration: the user name as typed, the avatar number, login 1.</summary>
    public static GameRequest Registration(string address, string userId, string userName, int logo) =>
        Form(address, (FieldNames.UserId, userId), (FieldNames.Username, userName), (FieldNames.Logo, logo.ToString(CultureInfo.InvariantCulture)), (FieldNames.Login, "1"));

    /// <summary>The start-up configuration (JSON APIO {V, CNS, DV}, AYAD {RWD}).</summary>
    public static GameRequest Configuration(string address) => Get(address);

    /// <summary>Whether the sender has the amount: "1", "0", or "-1" for no such player.</summary>
    public static GameRequest BalanceCheck(string address, string userId, string amount) =>
        Form(address, (FieldNames.UserId, userId), (FieldNames.Amount, amount));

    /// <summary>A transfer's credit to its recipient.</summary>
    public static GameRequest Credit(string address, string recipientId, string moneyToAdd) =>
        Form(address, (FieldNames.UserId, recipientId), (FieldNames.MoneyToAdd, moneyToAdd));

    /// <summary>The race's connection probe: only its success counts.</summary>
    public static GameRequest Probe(string address) => Get(address);

    public static GameRequest MessageList(string address) => Get(address);

    public static GameRequest MessagePost(string address, string userName, string userId, string message, string state, int logo) =>
        Form(address, (FieldNames.MessageUserName, userName), (FieldNames.MessageUserId, userId), (FieldNames.MessageText, message), (FieldNames.MessageState, state),
            (FieldNames.MessageLogo, logo.ToString(CultureInfo.InvariantCulture)));

    public static GameRequest StatusText(string address) => Get(address);
    public static GameRequest NoticeList(string address) => Get(address);
    public static GameRequest ColourList(string address) => Get(address);

    /// <summary>A report of a player: the address (which ends with "?") followed directly by the two names, each
    /// percent-encoded as UTF-8.</summary>
    public static GameRequest Report(string address, string reportingName, string reportedName) =>
        Get(address + FieldNames.ReportingUser + "=" + Uri.EscapeDataString(reportingName) + "&" + FieldNames.ReportedUser + "=" + Uri.EscapeDataString(reportedName));

    public static GameRequest Leaderboard(string address) => Get(address);

    /// <summary>A gift code, sent unchanged; the reply is JSON STS, MSG, VLX.</summary>
    public static GameRequest GiftCode(string address, string userId, string code) =>
        Form(address, (FieldNames.UserId, userId), (FieldNames.GiftCode, code));

    /// <summary>The banner record (JSON img_url, lnk_url).</summary>
    public static GameRequest Banner(string address) => Get(address);

    /// <summary>A picture by its address (the banner's picture).</summary>
    public static GameRequest Picture(string address) => new(address, RequestKind.GetBytes, Array.Empty<KeyValuePair<string, string>>());

    /// <summary>The house adverts: "id*seconds*link" records split by "&lt;br&gt;".</summary>
    public static GameRequest AdvertList(string address) => Get(address);

    /// <summary>Opens a view of an advert as it is shown; the reply is the view's number.</summary>
    public static GameRequest AdvertView(string address, string userId, string advertId) =>
        Form(address, (FieldNames.UserId, userId), (FieldNames.AdvertId, advertId));

    /// <summary>Completes a view when its countdown has run out (refused when sooner than the advert's length).</summary>
    public static GameRequest AdvertComplete(string address, string userId, string viewId) =>
        Form(address, (FieldNames.UserId, userId), (FieldNames.ViewId, viewId));

    private static GameRequest Get(string address) => new(address, RequestKind.GetText, Array.Empty<KeyValuePair<string, string>>());

    internal static GameRequest Form(string address, params (string Name, string Value)[] fields) =>
        new(address, RequestKind.Form, fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value ?? "")).ToArray());
}

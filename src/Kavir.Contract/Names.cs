namespace Kavir.Contract;

/// <summary>The form and query field names of the client contract, as the game sends them.</summary>
public static class FieldNames
{
    /// <summary>The player's account key (the device's unique id); for a credit, the recipient's.</summary>
    public const string UserId = "user_id";
    /// <summary>The operation of a request to the main game endpoint; the last field of such a request.</summary>
    public const string Action = "action";
    public const string DeviceModel = "user_device_model";
    /// <summary>Whole seconds played since the profile service started.</summary>
    public const string PlayTime = "user_play_time";
    public const string InstallerName = "user_installer_name";
    public const string MoneyChange = "money_change";
    public const string FuelChange = "fuel_change";
    /// <summary>The booking's reason (see <see cref="BookingReasons"/>).</summary>
    public const string Operation = "operation";
    public const string NewName = "new_name";
    public const string Username = "username";
    public const string Logo = "logo";
    public const string Login = "login";
    public const string Amount = "amount";
    public const string MoneyToAdd = "money_to_add";
    public const string GiftCode = "gift_code";
    public const string AdvertId = "advert_id";
    public const string ViewId = "view_id";

    // The message post's fields are capitalised.
    public const string MessageUserName = "User_Name";
    public const string MessageUserId = "User_Id";
    public const string MessageText = "User_Message";
    public const string MessageState = "User_State";
    public const string MessageLogo = "User_Logo";

    // The report's query fields.
    public const string ReportingUser = "Reporting_User";
    public const string ReportedUser = "Reported_User";
}

/// <summary>The operations of the main game endpoint, sent in <see cref="FieldNames.Action"/>. A request without one is
/// the device report.</summary>
public static class Actions
{
    /// <summary>Reads the player record.</summary>
    public const string GetUserInfo = "get_user_info";
    /// <summary>Books a money change.</summary>
    public const string UpdateMoney = "update_money";
    /// <summary>Books a fuel change.</summary>
    public const string UpdateFuel = "update_fuel";
    /// <summary>Renames the player.</summary>
    public const string ChangeName = "change_name";
}

/// <summary>The server's paths for each request. The game reads its addresses from its content; these are the paths
/// our own server answers on, which the game's default addresses end with.</summary>
public static class Routes
{
    public const string Game = "/game";
    public const string Register = "/register";
    public const string Config = "/config";
    public const string Balance = "/balance";
    public const string Credit = "/credit";
    public const string Ping = "/ping";
    public const string Messages = "/messages";
    public const string Status = "/status";
    public const string Notices = "/notices";
    public const string Colors = "/colors";
    /// <summary>The report, a GET with its fields in the query.</summary>
    public const string Report = "/report";
    public const string Leaderboard = "/leaderboard";
    public const string Gift = "/gift";
    public const string Banner = "/banner";
    public const string BannerPicture = "/banner.png";
    public const string Adverts = "/adverts";
    public const string AdvertView = "/adverts/view";
    public const string AdvertComplete = "/adverts/complete";
    public const string Health = "/health";
}

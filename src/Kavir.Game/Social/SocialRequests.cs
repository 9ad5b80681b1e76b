using Kavir.Engine.Services;

namespace Kavir.Game.Social;

/// <summary>The social requests of the server contract, each with its fields in the order the server reads them.</summary>
public static class SocialRequests
{
    public static KeyValuePair<string, string> F(string key, string value) => new(key, value ?? "");

    /// <summary>A message for the board.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Post(string name, string userId, string message, string state, int logo) =>
    [
        F("User_Name", name), F("User_Id", userId), F("User_Message", message), F("User_State", state),
        F("User_Logo", logo.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];

    /// <summary>The query of a report, each name percent-encoded so that it stays one parameter.</summary>
    public static string ReportQuery(string reporting, string reported) =>
        "Reporting_User=" + Uri.EscapeDataString(reporting ?? "") + "&Reported_User=" + Uri.EscapeDataString(reported ?? "");

    public static IReadOnlyList<KeyValuePair<string, string>> Gift(string userId, string code) =>
        [F("user_id", userId), F("gift_code", code)];

    public static IReadOnlyList<KeyValuePair<string, string>> Balance(string userId, string amount) =>
        [F("user_id", userId), F("amount", amount)];

    public static IReadOnlyList<KeyValuePair<string, string>> Credit(string recipient, string amount) =>
        [F("user_id", recipient), F("money_to_add", amount)];

    /// <summary>The records of a list reply: split by the literal "&lt;br&gt;", empty pieces kept.</summary>
    public static string[] Records(string reply) => (reply ?? "").Split("<br>");
}

namespace Kavir.Server.Store;

/// <summary>Operator settings kept in the database (written by the admin commands) and their defaults.</summary>
public static class SettingKeys
{
    public const string Status = "status";
    public const string BannerLink = "banner.link";
    public const string Version = "config.version";
    public const string Chance = "config.chance";
    public const string SkipVersion = "config.skip_version";
    public const string Reward = "config.reward";
    public const string Colors = "colors";
    /// <summary>What the latest integrity check found (a JSON record, shown by /health).</summary>
    public const string LastCheck = "check.last";

    public static string Default(string key) => key switch
    {
        Status => Texts.DefaultStatus,
        BannerLink => "",
        Version => "1.0.0",
        Chance => "0.8",
        SkipVersion => "true",
        Reward => "500",
        // by position: special state 1, own message, special state 2, (unused), special states 0 and 3, everyone else
        Colors => "1565C0,2E7D32,6A1B9A,F9A825,EF6C00,455A64",
        _ => "",
    };
}

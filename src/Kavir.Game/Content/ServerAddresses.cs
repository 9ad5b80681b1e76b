namespace Kavir.Game.Content;

/// <summary>Where the game server's requests go: one base address and the route of each request.</summary>
public sealed class ServerAddresses
{
    public ServerAddresses(string baseAddress) => BaseAddress = baseAddress.TrimEnd('/');

    /// <summary>For example "http://127.0.0.1:5080"; the launcher's --server replaces it.</summary>
    public string BaseAddress { get; }

    public string Game => BaseAddress + "/game";
    public string Register => BaseAddress + "/register";
    public string Config => BaseAddress + "/config";
    public string Balance => BaseAddress + "/balance";
    public string Credit => BaseAddress + "/credit";
    public string Ping => BaseAddress + "/ping";
    public string Messages => BaseAddress + "/messages";
    public string Status => BaseAddress + "/status";
    public string Notices => BaseAddress + "/notices";
    public string Colors => BaseAddress + "/colors";
    /// <summary>Ends with "?": the report request appends its query fields straight to it.</summary>
    public string Report => BaseAddress + "/report?";
    public string Leaderboard => BaseAddress + "/leaderboard";
    public string Gift => BaseAddress + "/gift";
    public string Banner => BaseAddress + "/banner";
    public string BannerPicture => BaseAddress + "/banner.png";
    public string Health => BaseAddress + "/health";
    /// <summary>House adverts: the list, a picture, and the opening and completing of a view.</summary>
    public string Adverts => BaseAddress + "/adverts";
    public string AdvertPicture(long id) => BaseAddress + "/adverts/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
    public string AdvertView => BaseAddress + "/adverts/view";
    public string AdvertComplete => BaseAddress + "/adverts/complete";
}

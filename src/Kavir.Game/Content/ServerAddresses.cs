namespace Kavir.Game.Content;

/// <summary>Where the game server's requests go: one base address and the route of each request.</summary>
public sealed class ServerAddresses
{
    public ServerAddresses(string baseAddress) => BaseAddress = baseAddress.TrimEnd('/');

    /// <summary>For example "http://127.0.0.1:5080"; the launcher's --server replaces it.</summary>
    public string BaseAddress { get; }

    public string Game => BaseAddress + Routes.Game;
    public string Register => BaseAddress + Routes.Register;
    public string Config => BaseAddress + Routes.Config;
    public string Balance => BaseAddress + Routes.Balance;
    public string Credit => BaseAddress + Routes.Credit;
    public string Ping => BaseAddress + Routes.Ping;
    public string Messages => BaseAddress + Routes.Messages;
    public string Status => BaseAddress + Routes.Status;
    public string Notices => BaseAddress + Routes.Notices;
    public string Colors => BaseAddress + Routes.Colors;
    /// <summary>Ends with "?": the report request appends its query fields straight to it.</summary>
    public string Report => BaseAddress + Routes.Report + "?";
    public string Leaderboard => BaseAddress + Routes.Leaderboard;
    public string Gift => BaseAddress + Routes.Gift;
    public string Banner => BaseAddress + Routes.Banner;
    public string BannerPicture => BaseAddress + Routes.BannerPicture;
    public string Health => BaseAddress + Routes.Health;
    /// <summary>House adverts: the list, a picture, and the opening and completing of a view.</summary>
    public string Adverts => BaseAddress + Routes.Adverts;
    public string AdvertPicture(long id) => BaseAddress + Routes.Adverts + "/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
    public string AdvertView => BaseAddress + Routes.AdvertView;
    public string AdvertComplete => BaseAddress + Routes.AdvertComplete;
    /// <summary>The race's ticket and its run.</summary>
    public string RaceTicket => BaseAddress + RaceRoutes.Ticket;
    public string RaceRun => BaseAddress + RaceRoutes.Run;
    /// <summary>Another player's verified run to race, and the ticket of a race against it.</summary>
    public string GhostFind => BaseAddress + GhostRoutes.Find;
    public string GhostTicket => BaseAddress + GhostRoutes.Ticket;
    /// <summary>Another player's best run by ID, the best-time boards and their seasons.</summary>
    public string GhostChallenge => BaseAddress + GhostRoutes.Challenge;
    public string Times => BaseAddress + GhostRoutes.Times;
    public string TimesSeasons => BaseAddress + GhostRoutes.Seasons;
}

using Kavir.Engine;

namespace Kavir.Game.Account;

/// <summary>
/// Fetches the game's start-up configuration when the garage starts, keeps it in <see cref="R"/> for the opponent
/// search and the adverts, and shows the new-version panel when the running version is not the current one.
/// </summary>
public sealed class GRDMAR : Component
{
    /// <summary>Address of the configuration resource.</summary>
    public string WB = "";
    /// <summary>The version text this build expects to be running.</summary>
    public string V = "";
    /// <summary>New-version panel, hidden until the check shows it.</summary>
    public GameObject? NWPNL;
    /// <summary>The configuration in use: the scene's values, then the server's after a successful fetch.</summary>
    public RES R = new();

    protected override void Start()
    {
        Then(OnlineClient.Of(this).SendAsync(GameRequests.Configuration(WB)), outcome =>
        {
            if (!outcome.IsSuccess)
            {
                Log.Info($"Error: {outcome.Error}");
                R.APIO ??= new APIO();
                R.APIO.CNS = 1f;   // every opponent search succeeds while the server cannot be reached
                return;
            }
            var fetched = RES.FromJson(outcome.Text);
            if (fetched is null)
            {
                Log.Info("Config reply is not a JSON object: " + outcome.Text);
                return;
            }
            R = fetched;
            if (R.APIO.DV) return;
            var running = Services.Device.AppVersion;
            if (!string.Equals(running, R.APIO.V, StringComparison.Ordinal) || !string.Equals(running, V, StringComparison.Ordinal))
                NWPNL?.SetActive(true);
        });
    }
}

using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Account;

/// <summary>
/// The player profile service of the garage. Once a second it reads the player's record from the game server into
/// the header (name, money, the figure derived from it, level, progress, avatar) and keeps fuel, login state,
/// avatar number and name for the rest of the game; once a second it sends a device report. Money and fuel
/// changes are booked through it (<see cref="SAMX"/>, <see cref="SAF"/>); the next poll brings the new values.
/// It also renames the player (<see cref="CUN"/>).
/// </summary>
public sealed class DBMAR : ITEMAR<DBMAR>
{
    /// <summary>Shown while an earlier booking is still under way.</summary>
    public const string WaitLine = "لطفاً صبر کنید، درخواست قبلی هنوز در حال پردازش است.";
    /// <summary>Toast when a new name is too short or too long.</summary>
    public const string NameLengthToast = "نام شما باید بیشتر از 5 حرف و کمتر از 12 حرف باشد!";
    /// <summary>Toast when a new name holds a forbidden word.</summary>
    public const string BadNameToast = "نام شما نامناسب است!";
    /// <summary>Written in the header's money and name labels when the player record cannot be read.</summary>
    public const string ErrorText = "Error!";
    /// <summary>The shortest name a rename accepts.</summary>
    public const int MinNameLength = 5;
    /// <summary>The longest name a rename accepts.</summary>
    public const int MaxNameLength = 12;
    /// <summary>How long the device report may take before it is given up.</summary>
    private static readonly TimeSpan DeviceReportLimit = TimeSpan.FromSeconds(5);

    /// <summary>Reply of the last successful fuel booking; null before the first.</summary>
    public RESDT? RESDT;
    /// <summary>Address of the game server's endpoint (scene).</summary>
    public string CON = "";
    /// <summary>The device's unique identifier: the player's account key, sent as user_id.</summary>
    public string DID = "";
    /// <summary>The device model, sent in the device report.</summary>
    public string DM = "";
    /// <summary>Seconds since the service started, summed from frame durations.</summary>
    public float PT;
    /// <summary>The installer's name, sent in the device report.</summary>
    public string IN = "";
    /// <summary>The record says the account is banned: the banned panel is shown while true.</summary>
    public bool IB;
    /// <summary>The header's name label ("PlayerNameText").</summary>
    public Label? PNT;
    /// <summary>The header's money label.</summary>
    public Label? PMT;
    /// <summary>The header's derived-figure label.</summary>
    public Label? PCT;
    /// <summary>The header's level label.</summary>
    public Label? PLT;
    /// <summary>The header's identifier label.</summary>
    public Label? PIT;
    /// <summary>Progress bar (scene).</summary>
    public Image? XP;
    /// <summary>Fuel units the player holds, from the last record.</summary>
    public int FL;
    /// <summary>Login state: 1 registered, 3 not yet known, anything else not registered.</summary>
    public int LN;
    /// <summary>Seconds until the next unit of fuel comes back by itself, from the last record; 0 when none is coming.</summary>
    public int NFS;
    /// <summary>The connection-error panel (scene).</summary>
    public GameObject? CONER;
    /// <summary>The banned-account panel (scene).</summary>
    public GameObject? BNER;
    /// <summary>Name entry of the rename panel (scene).</summary>
    public InputField? NIF;
    /// <summary>Reply label of the rename panel (scene).</summary>
    public Label? RES;
    /// <summary>The avatar pictures by avatar number (scene).</summary>
    public List<Picture> LGS = new();
    /// <summary>Header avatar (scene).</summary>
    public Image? LG;
    /// <summary>Avatar number from the last record.</summary>
    public int CLI;
    /// <summary>Player name from the last record.</summary>
    public string UN = "";
    /// <summary>A reasoned money booking (SAMX) is in flight: another one is dropped. The rule is the game's online
    /// client's, so it holds across every profile service of the game.</summary>
    public bool ISREQ
    {
        get => Online.BookingInFlight;
        set => Online.BookingInFlight = value;
    }
    /// <summary>Forbidden words for names (scene).</summary>
    public List<string> BDWD = new();

    /// <summary>This service started the booking now in flight: freed when the service goes with the reply unheard.</summary>
    private bool ownsBooking;

    /// <summary>The game's online client, which every request goes through.</summary>
    private OnlineClient Online => OnlineClient.Of(this);

    protected override void Awake() => Online.ConnectionChanged += ShowConnection;

    protected override void OnDestroy()
    {
        Online.ConnectionChanged -= ShowConnection;
        if (ownsBooking) ISREQ = false;
    }

    /// <summary>The connection-error signal: the panel shows while the server cannot be reached.</summary>
    private void ShowConnection(bool reached) => CONER?.SetActive(!reached);

    protected override void Start()
    {
        var device = Services.Device;
        IN = device.InstallerName ?? "";
        DID = Online.DeviceId;
        if (PIT != null) PIT.Text = "ID:" + DID;
        DM = device.Model ?? "";
        PT = 0;
        if (string.IsNullOrEmpty(CON)) Log.Warn("DBMAR: نشانی سرور بازی تنظیم نشده است.");   // no server address set
        Every(0, 1, LD);
        Every(0, 1, SV);
    }

    protected override void Update()
    {
        PT += Time.DeltaTime;
        BNER?.SetActive(IB);
    }

    // ---- bookings ------------------------------------------------------------------------------------------

    /// <summary>Books a money change without a reason and without telling anyone the outcome.</summary>
    public void SAM(string AM)
    {
        if (!TryAmount(AM, out var amount)) return;
        Post(GameRequests.MoneyChangeWithoutReason(CON, DID, amount), null, outcome =>
        {
            if (outcome.IsSuccess)
            {
                Online.ReportConnection(true);
                Log.Info("Money Updated: " + outcome.Text);
            }
            else if (RefusalOf(outcome) is { } reason) Refused(reason);
            else Failed(outcome);
        });
    }

    /// <summary>Books a money change with its reason; one at a time: while one is in flight another is dropped
    /// (logged, its callback never called). <paramref name="c"/> hears whether the request succeeded.</summary>
    public void SAMX(string TX, string AM, Action<bool>? c) =>
        SAMXR(TX, AM, c is null ? null : (ok, _) => c(ok));

    /// <summary><see cref="SAMX(string, string, Action{bool})"/> whose callback also hears the server's reason when
    /// it refused the booking (already shown to the player as a toast), or null: booked, or the request failed
    /// (the connection-error panel is up).</summary>
    public void SAMXR(string TX, string AM, Action<bool, string?>? c)
    {
        if (ISREQ)
        {
            Log.Info(WaitLine);
            return;
        }
        if (!TryAmount(AM, out var amount))
        {
            c?.Invoke(false, null);
            return;
        }
        ISREQ = true;
        ownsBooking = true;
        Post(GameRequests.MoneyChange(CON, DID, amount, TX ?? ""), null, outcome =>
            {
                ISREQ = false;
                ownsBooking = false;
                var refusal = outcome.IsSuccess ? null : RefusalOf(outcome);
                if (outcome.IsSuccess) Online.ReportConnection(true);
                else if (refusal is not null) Refused(refusal);
                else Failed(outcome);
                c?.Invoke(outcome.IsSuccess, refusal);
            });
    }

    /// <summary>The server's reason when it answered a request with a refusal (a 4xx status with a text for the
    /// player), else null: a success, a request that failed, a 5xx, or an error page.</summary>
    public static string? RefusalOf(HttpOutcome outcome)
    {
        if (outcome.Kind != HttpOutcomeKind.HttpError || outcome.Status is < 400 or >= 500) return null;
        var text = outcome.Text.Trim();
        return text.Length == 0 || text.StartsWith('<') ? null : text;
    }

    /// <summary>The reason of a refused fuel booking: the fuel route answers its refusals in its own JSON reply (the
    /// message in <c>ME</c>), a form it cannot read in plain text; null as <see cref="RefusalOf"/>, or for a JSON
    /// reply without a message.</summary>
    public static string? FuelRefusalOf(HttpOutcome outcome)
    {
        if (RefusalOf(outcome) is not { } text) return null;
        if (FuelReply.Parse(text) is not { } reply) return text;
        var message = reply.ME.Trim();
        return message.Length > 0 ? message : null;
    }

    /// <summary>Books a fuel change with its reason. On success <see cref="RESDT"/> holds the server's reply before
    /// <paramref name="c"/> hears true; a failure, or a reply that is no fuel record, leaves it as it was and
    /// <paramref name="c"/> hears false. A refusal with the server's reason is shown as that reason (a toast), a
    /// failed request or a 5xx as the connection-error panel.</summary>
    public void SAF(string TX, string AM, Action<bool>? c)
    {
        if (!TryAmount(AM, out var amount))
        {
            c?.Invoke(false);
            return;
        }
        Post(GameRequests.FuelChange(CON, DID, amount, TX ?? ""), null, outcome =>
            {
                if (!outcome.IsSuccess)
                {
                    // The tank is full, the fuel is not paid for, a limit: the server says why and nothing is lost.
                    if (FuelRefusalOf(outcome) is { } reason) Refused(reason);
                    else Failed(outcome);
                    c?.Invoke(false);
                    return;
                }
                Online.ReportConnection(true);
                var reply = RESDT.FromJson(outcome.Text);
                if (reply is null)
                {
                    Log.Error("Error: the fuel reply is not a fuel record: " + outcome.Text);
                    c?.Invoke(false);
                    return;
                }
                RESDT = reply;
                c?.Invoke(true);
            });
    }

    /// <summary>Renames the player to the text of the rename panel's entry, after the length and word checks.</summary>
    public void CUN()
    {
        if (NIF is null)
        {
            Log.Warn("DBMAR: ورودی نام در صحنه تنظیم نشده است.");   // the name entry is not set in the scene
            return;
        }
        var typed = NIF.Text ?? "";
        var name = typed.Trim();
        if (typed.Length < MinNameLength || typed.Length > MaxNameLength)
        {
            TSTMAR.In(Runtime).MT(NameLengthToast, 1);
            return;
        }
        if (TLSMAR.FNWD403(typed, BDWD))
        {
            TSTMAR.In(Runtime).MT(BadNameToast, 1);
            return;
        }
        Post(GameRequests.Rename(CON, DID, name), null, outcome =>
        {
            if (outcome.IsSuccess)
            {
                Online.ReportConnection(true);
                if (RES != null) RES.Text = outcome.Text;
                Log.Info("Change User Name Response: " + outcome.Text);
            }
            else if (RefusalOf(outcome) is { } reason)
            {
                // A banned account or a name the server will not take: the answer goes where a rename's answer goes.
                Online.ReportConnection(true);
                if (RES != null) RES.Text = reason;
                Log.Info("Change User Name Refused: " + reason);
            }
            else Failed(outcome);
        });
    }

    // ---- the two polls -------------------------------------------------------------------------------------

    /// <summary>Starts one player-record request.</summary>
    private void LD() =>
        Post(GameRequests.PlayerRecord(CON, DID), null, outcome =>
        {
            if (outcome.IsSuccess)
            {
                ApplyRecord(outcome.Text);
                return;
            }
            Log.Error("Error: " + outcome.Error);
            if (PMT != null) PMT.Text = ErrorText;
            if (PNT != null) PNT.Text = ErrorText;
        });

    /// <summary>Starts one device report.</summary>
    private void SV()
    {
        Post(GameRequests.DeviceReport(CON, DID, DM, (long)PT, IN), DeviceReportLimit, outcome =>
        {
            if (outcome.IsSuccess)
            {
                Online.ReportConnection(true);
                Log.Info("Device Info Sent: " + outcome.Text);
            }
            else Failed(outcome);
        });
    }

    /// <summary>Applies a player record ("name;money;banned;level;progress;avatar;fuel;login", more fields
    /// ignored). A field that does not parse, or an avatar number without a picture, ends the work at that step:
    /// what came before it stays applied, the rest keeps its old values.</summary>
    internal void ApplyRecord(string text)
    {
        if (PlayerRecord.Parse(text) is not { } record) return;

        if (record.Money is not { } money) return;
        if (PNT != null) PNT.Text = record.Name;
        UN = record.Name;
        if (PMT != null) PMT.Text = record.MoneyText;
        if (PCT != null) PCT.Text = (money / 100 + 100).ToString(CultureInfo.InvariantCulture);

        if (PLT != null) PLT.Text = "LVL " + record.Level;

        if (record.Progress is not { } progress) return;
        if (XP != null) XP.FillAmount = progress;

        if (record.Banned is not { } banned) return;
        IB = banned == 1;

        if (record.Avatar is not { } avatar || avatar < 0 || avatar >= LGS.Count) return;
        if (LG != null) LG.Picture = LGS[avatar];
        CLI = avatar;

        if (record.Fuel is not { } fuel) return;
        FL = fuel;
        if (record.Login is not { } login) return;
        LN = login;

        // The server's own addition after the eight fields: seconds until the next unit of fuel comes back.
        NFS = record.NextFuel is > 0 and var next ? next : 0;
    }

    // ---- plumbing ------------------------------------------------------------------------------------------

    private void Post(GameRequest request, TimeSpan? timeout, Action<HttpOutcome> done) =>
        Then(Online.SendAsync(request, timeout), done);

    /// <summary>The server refused a booking: the connection is fine, the player reads why.</summary>
    private void Refused(string reason)
    {
        Log.Info("Refused: " + reason);
        Online.ReportConnection(true);   // the server answered
        TSTMAR.In(Runtime).MT(reason, 1);
    }

    private void Failed(HttpOutcome outcome)
    {
        Log.Error("Error: " + outcome.Error);
        Online.ReportConnection(false);
    }

    /// <summary>An amount text ("-250", "+500", "500") as the plain decimal text the server takes.</summary>
    private bool TryAmount(string? AM, out string amount)
    {
        if (TryInt(AM, out var value))
        {
            amount = value.ToString(CultureInfo.InvariantCulture);
            return true;
        }
        amount = "";
        Log.Error($"Error: the amount \"{AM}\" is not a whole number; nothing was booked.");
        return false;
    }

    /// <summary>The money a money label shows, read by the one rule every part uses: a decimal integer as the
    /// player record carries it (the rule <see cref="ApplyRecord"/> applies before writing the label). False for no
    /// label, an empty one, or "Error!" after a failed poll.</summary>
    public static bool TryReadMoney(Label? label, out int money) => TryInt(label?.Text, out money);

    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

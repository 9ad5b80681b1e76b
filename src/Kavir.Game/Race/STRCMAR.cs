using System.Collections;
using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// The race controller: holds both cars through the countdown, releases them together, watches the
/// finish line every physics step, books the prize on the server (retrying every 4 s until it is
/// confirmed) and shows the winner or loser panel. For the scene's whole life it also probes the
/// server and slows the game to 5 % while the server cannot be reached.
/// </summary>
public sealed class STRCMAR : Component
{
    /// <summary>Countdown length in seconds.</summary>
    public float CNTE { get; set; } = 10f;
    /// <summary>Countdown number; its alpha blinks.</summary>
    public Label? CNTT { get; set; }
    /// <summary>Countdown progress bar (scene; may be absent).</summary>
    public Image? CRPSBR { get; set; }
    /// <summary>Tick at each countdown second (scene; may be absent).</summary>
    public AudioSource? STSD { get; set; }
    /// <summary>Start sound as the cars are released (scene).</summary>
    public AudioSource? EDSD { get; set; }
    /// <summary>Countdown overlay (scene; may be absent).</summary>
    public GameObject? CNUI { get; set; }
    /// <summary>Length of one half of the blink in seconds.</summary>
    public float BKSD { get; set; } = 0.5f;
    /// <summary>Countdown seconds remaining.</summary>
    public float CTTE { get; set; }
    /// <summary>The countdown number's blink has been started.</summary>
    public bool ISBG { get; private set; }
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? CRLMAR { get; set; }
    /// <summary>The opponent's car list (scene).</summary>
    public ACLMAR? ACLMAR { get; set; }
    /// <summary>The player car's configured top speed, kept at creation and given back at the release.</summary>
    public float MXSPD { get; private set; }
    /// <summary>The opponent car's configured top speed, kept at creation and given back at the release.</summary>
    public float MXSPDAI { get; private set; }
    /// <summary>The opponent car's configured maximum engine torque, kept at creation.</summary>
    public float MXPWRAI { get; private set; }
    /// <summary>The opponent's torque for this race: <see cref="MXPWRAI"/> plus <see cref="RND"/>, worked out at creation and given to it at the release.</summary>
    public float FINL { get; private set; }
    /// <summary>The random torque offset drawn for this race, from <see cref="OffsetMin"/> to <see cref="OffsetMax"/> N·m.</summary>
    public float RND { get; private set; }
    /// <summary>Tag of the finish-line collider (scene).</summary>
    public string FNSHTG { get; set; } = "Finish";
    /// <summary>Address the connection watch probes (scene).</summary>
    public string WBS { get; set; } = "";
    /// <summary>Loser panel, shown once a loss's prize is booked (scene).</summary>
    public GameObject? LSE { get; set; }
    /// <summary>Winner panel, shown once a win's prize is booked (scene).</summary>
    public GameObject? WNE { get; set; }
    /// <summary>No-connection panel, shown while the server cannot be reached (scene).</summary>
    public GameObject? NNT { get; set; }
    /// <summary>Address of the money-update service (scene).</summary>
    public string CON { get; set; } = "";
    /// <summary>The device's unique identifier, read at creation; the prize booking's player.</summary>
    public string DID { get; private set; } = "";
    /// <summary>Prize amounts: [0] for a win, [1] for a loss (scene); raised on each attempt.</summary>
    public int[] RWD { get; set; } = { 0, 0 };
    /// <summary>The player car has crossed the line; the finish watch stops.</summary>
    public bool GVD { get; private set; }
    /// <summary>The pedal held pressed once the player car has crossed the line (scene).</summary>
    public IVehicleControl? RUC { get; set; }
    /// <summary>The opponent car crossed the line before the player car (or in the same step); decides the prize asked for.</summary>
    public bool WWN { get; private set; }
    /// <summary>The player won: the player car reached the line first.</summary>
    public bool P1 { get; internal set; }
    /// <summary>The opponent won: the opponent car reached the line first, or in the same step.</summary>
    public bool P2 { get; internal set; }
    /// <summary>The prize booking was confirmed; no further attempts.</summary>
    public bool END { get; private set; }
    /// <summary>Retry button of the no-connection panel (scene).</summary>
    public Button? RT { get; set; }
    /// <summary>Dashboard button of the vehicle controller, disabled during the countdown (scene).</summary>
    public Button? GU { get; set; }
    /// <summary>The server's reply to the booking that was confirmed (empty until then).</summary>
    public string RPLY { get; private set; } = "";

    /// <summary>The countdown is over and both cars are let go: raised once, in the step that sets <see cref="CTTE"/> to 0.</summary>
    public event Action? Released;
    /// <summary>The player's car has crossed the line (<see cref="GVD"/> is set): raised once, in that physics step,
    /// with whether the player won (false when the opponent crossed first or in the same step, <see cref="WWN"/>).</summary>
    public event Action<bool>? Finished;
    /// <summary>A prize booking was confirmed and its result panel shown: which prize (a win's or a loss's) and the
    /// server's reply (<see cref="RPLY"/>).</summary>
    public event Action<PrizeBooking>? PrizeBooked;

    /// <summary>The random offset added to the opponent's torque for a race, N·m, both ends included.</summary>
    public const int OffsetMin = RaceRules.OpponentOffsetMin, OffsetMax = RaceRules.OpponentOffsetMax;

    /// <summary>How long the connection probe may take.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);

    private VehicleController? Player => CRLMAR?.Car?.GetComponent<VehicleController>();
    private VehicleController? Opponent => ACLMAR?.Car?.GetComponent<VehicleController>();

    protected override void Awake()
    {
        var player = Player;
        var opponent = Opponent;
        if (player == null || opponent == null) Log.Warn("STRCMAR: خودروی بازیکن یا حریف پیدا نشد");
        MXSPD = player?.TopSpeed ?? 0;
        MXSPDAI = opponent?.TopSpeed ?? 0;
        MXPWRAI = opponent?.MaxEngineTorque ?? 0;
        RND = Services.Random.Range(OffsetMin, OffsetMax + 1);
        FINL = MXPWRAI + RND;
        DID = Account.OnlineClient.Of(this).DeviceId;
        if (opponent != null) { opponent.MaxEngineTorque = 100; opponent.TopSpeed = 10; }
        if (player != null) player.TopSpeed = 0;
        SetDashboardButton(false);
    }

    protected override void Start()
    {
        StartCoroutine(STCN());
        StartCoroutine(CCES());
        RT?.AddListener(RTY);
    }

    /// <summary>Leaving the scene while the game is slowed must not leave the next scene slowed.</summary>
    protected override void OnDestroy()
    {
        if (Time.TimeScale == 0.05f) Time.TimeScale = 1f;
    }

    private void SetDashboardButton(bool on)
    {
        if (GU == null) return;
        GU.Enabled = on;
        GU.Interactable = on;
        var behaviour = GU.GameObject.GetComponent<DashboardButton>();
        if (behaviour != null) behaviour.Enabled = on;
    }

    /// <summary>The countdown, then the release.</summary>
    public IEnumerator STCN()
    {
        CTTE = CNTE;
        while (CTTE > 0)
        {
            STSD?.Play();
            if (CNTT != null) CNTT.Text = MathF.Ceiling(CTTE).ToString("0", CultureInfo.InvariantCulture);
            if (CRPSBR != null) StartCoroutine(SHFL(CRPSBR.FillAmount, CTTE / CNTE, 1f));
            if (!ISBG) StartCoroutine(SHBK());
            yield return Wait.Seconds(1f);
            CTTE -= 1;
            if (Player is { } p) p.TopSpeed = 0;
            if (Opponent is { } o) o.TopSpeed = 0;
        }
        if (CNTT != null) CNTT.Text = "0";
        CarsReleased = true;
        CNUI?.SetActive(false);
        EDSD?.Play();
        if (Opponent is { } opp) opp.TopSpeed = MXSPDAI;
        if (Player is { } pl) pl.TopSpeed = MXSPD;
        if (Opponent is { } opp2) opp2.MaxEngineTorque = FINL;
        SetDashboardButton(true);
        Released?.Invoke();
    }

    /// <summary>Moves the countdown bar's fill from <paramref name="F"/> to <paramref name="T"/> over <paramref name="D"/> seconds.</summary>
    public IEnumerator SHFL(float F, float T, float D)
    {
        float elapsed = 0;
        while (true)
        {
            if (elapsed >= D)
            {
                if (CRPSBR != null) CRPSBR.FillAmount = T;
                yield break;
            }
            elapsed += Time.DeltaTime;
            if (CRPSBR != null) CRPSBR.FillAmount = F + Math.Clamp(elapsed / D, 0f, 1f) * (T - F);
            yield return null;
        }
    }

    /// <summary>Blinks the countdown number for the rest of the scene.</summary>
    public IEnumerator SHBK()
    {
        ISBG = true;
        float alpha = 1;
        bool fadingOut = true;
        while (true)
        {
            STTAA(alpha);
            yield return null;
            if (fadingOut)
            {
                alpha -= Time.DeltaTime / BKSD;
                if (alpha < 0) { alpha = 0; fadingOut = false; }
            }
            else
            {
                alpha += Time.DeltaTime / BKSD;
                if (alpha > 1) { alpha = 1; fadingOut = true; }
            }
        }
    }

    public void STTAA(float alpha)
    {
        if (CNTT != null) CNTT.Color = CNTT.Color.WithAlpha(alpha);
    }

    /// <summary>The connection watch: probes the server once a second of game time, for ever.</summary>
    public IEnumerator CCES()
    {
        while (true)
        {
            var probe = Account.OnlineClient.Of(this).SendAsync(GameRequests.Probe(WBS), ProbeTimeout);
            yield return Wait.For(probe);
            ApplyProbe(probe.Result);
            yield return Wait.Seconds(1f);
        }
    }

    private void ApplyProbe(HttpOutcome outcome)
    {
        if (!outcome.IsSuccess)
        {
            Log.Error("خطا در ارسال درخواست: " + outcome.Error);
            NNT?.SetActive(true);
            Time.TimeScale = 0.05f;
        }
        else
        {
            NNT?.SetActive(false);
            Time.TimeScale = 1f;
        }
    }

    /// <summary>The retry button: one extra probe at once; the regular watch goes on.</summary>
    public void RTY() => StartCoroutine(RetryProbe());

    private IEnumerator RetryProbe()
    {
        var probe = Account.OnlineClient.Of(this).SendAsync(GameRequests.Probe(WBS), ProbeTimeout);
        yield return Wait.For(probe);
        ApplyProbe(probe.Result);
    }

    /// <summary>The countdown is over and the cars are let go.</summary>
    public bool CarsReleased { get; private set; }
    /// <summary>The race as the server checks it (scene; may be absent): once it has the cars, its finish is the finish.</summary>
    public RaceRun? Run { get; set; }
    /// <summary>How many times the prize booking has waited for the run's answer.</summary>
    private int waitedForRun;

    /// <summary>The finish watch: the opponent is tested first, so a same-step finish goes to the opponent.</summary>
    protected override void FixedUpdate()
    {
        if (GVD) return;
        if (Run?.Simulation is { } race)
        {
            // The simulation decides who crossed when; the finish line's collider is only drawn.
            if (Run.OpponentFinished && !WWN)
            {
                WWN = true;
                if (!P1) P2 = true;
            }
            if (race.PlayerFinished)
            {
                if (RUC != null) RUC.Pressed = true;
                After(2f, GTR);
                GVD = true;
                if (!P2) P1 = true;
                Finished?.Invoke(!WWN);
            }
            return;
        }
        if (Opponent is { } o) PASD(o.GameObject, "P2");
        if (Player is { } p) PASD(p.GameObject, "P1");
    }

    public void PASD(GameObject C, string CN)
    {
        foreach (var hit in Runtime.Physics.OverlapSphere(C.Transform.Position, 1.0f))
        {
            if (hit.Tag != FNSHTG) continue;
            Log.Info(CN + " passed the finish line!");
            if (CN == "P1")
            {
                if (RUC != null) RUC.Pressed = true;
                Log.Info("Specific action for Car 1!");
                After(2f, GTR);
                GVD = true;
                if (!P2) P1 = true;
                Finished?.Invoke(!WWN);
            }
            if (CN == "P2")
            {
                Log.Info("Specific action for Car 2!");
                WWN = true;
                if (!P1) P2 = true;
            }
        }
    }

    /// <summary>One attempt to book the prize; raises both amounts and schedules the next check.</summary>
    public void GTR()
    {
        // The run goes to the server before the prize is asked for; its answer is waited for a few seconds at most.
        if (Run is { RunSent: true, RunAnswered: false } && waitedForRun++ < 20)
        {
            After(0.25f, GTR);
            return;
        }
        RWD[0] += Services.Random.Range(1, 100);
        RWD[1] += Services.Random.Range(1, 100);
        if (WWN) S(BookingReasons.Loser, "+" + RWD[1].ToString(CultureInfo.InvariantCulture), ok => { if (ok) { LSE?.SetActive(true); END = true; PrizeBooked?.Invoke(new PrizeBooking(false, RPLY)); } });
        else S(BookingReasons.Winner, "+" + RWD[0].ToString(CultureInfo.InvariantCulture), ok => { if (ok) { WNE?.SetActive(true); END = true; PrizeBooked?.Invoke(new PrizeBooking(true, RPLY)); } });
        After(4f, FNLY);
    }

    public void FNLY()
    {
        if (!END) GTR();
    }

    /// <summary>Books a money change: operation text, signed amount text, callback with the outcome.</summary>
    public void S(string TX, string AM, Action<bool>? C)
    {
        StartCoroutine(U(TX, AM, ok => { if (C != null) C(ok); }));
    }

    public IEnumerator U(string TX, string AM, Action<bool> C)
    {
        // The amount text is read as a whole number, so its "+" is not sent.
        string amount = int.TryParse(AM, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n.ToString(CultureInfo.InvariantCulture) : AM;
        var request = Account.OnlineClient.Of(this).SendAsync(GameRequests.MoneyChange(CON, DID, amount, TX));
        yield return Wait.For(request);
        var outcome = request.Result;
        if (!outcome.IsSuccess)
        {
            Log.Error("Error: " + outcome.Error);
            C(false);
        }
        else
        {
            Log.Info("Money Updated: " + outcome.Text);
            RPLY = outcome.Text ?? "";
            C(true);
        }
    }
}

/// <summary>A confirmed prize booking: whether it paid a win's prize (else a loss's), and the server's reply to it.</summary>
public readonly record struct PrizeBooking(bool Won, string Reply);

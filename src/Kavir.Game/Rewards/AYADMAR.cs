using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Rewards;

/// <summary>
/// The "watch an advert" button: shows a rewarded advert when one is ready and, when the player watched it to
/// the end, credits the configured reward through the profile service and says how it went in toasts.
/// </summary>
public sealed class AYADMAR : Component
{
    /// <summary>Toast when the advert starts: watch it to the end for the reward.</summary>
    public const string WatchToast = "جهت دریافت جایزه تبلیغ را تا انتها تماشا کنید.";
    /// <summary>Toast while the reward is being booked.</summary>
    public const string AddingToast = "در حال اضافه کردن جایزه...";
    /// <summary>Toast when the reward's booking fails.</summary>
    public const string ErrorToast = "خطا در ارتباط با سرور!";
    /// <summary>Toast when the button is pressed with no advert ready.</summary>
    public const string NoAdvertToast = "الان تبلیغی برای نمایش نیست؛ کمی بعد دوباره امتحان کنید.";
    /// <summary>The reason the reward is booked under.</summary>
    public const string Operation = BookingReasons.FreeCash;

    /// <summary>Placement identifier of the rewarded advert.</summary>
    public string RWDID = "";
    /// <summary>The game's application identifier at the advertising service.</summary>
    public string APID = "";
    /// <summary>The listener registered with the advertising service.</summary>
    public AdListener? LR;
    /// <summary>Watch an advert.</summary>
    public Button? ADBT;
    /// <summary>Source of the reward amount.</summary>
    public GRDMAR? GRDMAR;
    /// <summary>Seconds between looks for an advert while none is ready, so one the operator adds while the game
    /// runs is picked up.</summary>
    public float RLK = 180;

    /// <summary>The advertising service; the runtime's when the scene sets none.</summary>
    public IAdvertising? SDK;

    /// <summary>The advertising service in use.</summary>
    IAdvertising? Ads => SDK ??= Services.Advertising;

    protected override void Awake()
    {
        if (Ads is not { } ads)
        {
            Log.Warn("AYADMAR: سرویس تبلیغات در دسترس نیست.");   // no advertising service
            return;
        }
        ads.Configure(APID);
        ads.Prepare(RWDID);
        LR = new AdListener();
        LR.Error += ONERR;
        LR.Loaded += ONRWDLD;
        LR.Closed += ONRWDCS;
        ads.AddListener(LR);
    }

    protected override void Start()
    {
        Ads?.Configure(APID);
        ADBT?.AddListener(ADS);
        if (RLK > 0) Every(RLK, RLK, LookAgain);
    }

    /// <summary>Asks the advertising service for an advert when none is ready (it ignores a second ask while one is
    /// being fetched).</summary>
    void LookAgain()
    {
        if (Ads is { } ads && !ads.IsLoaded(RWDID)) ads.Prepare(RWDID);
    }

    /// <summary>The advertising service outlives the scene: a component of an unloaded scene stops listening.</summary>
    protected override void OnDestroy()
    {
        if (LR is null) return;
        LR.Error -= ONERR;
        LR.Loaded -= ONRWDLD;
        LR.Closed -= ONRWDCS;
    }

    /// <summary>Shows the advert if one is ready; otherwise says so and looks for one again.</summary>
    public void ADS()
    {
        if (Ads is not { } ads || !ads.IsLoaded(RWDID))
        {
            TSTMAR.In(Runtime).MT(NoAdvertToast, 0);
            LookAgain();
            return;
        }
        ads.Show(RWDID);
        TSTMAR.In(Runtime).MT(WatchToast, 0);
    }

    /// <summary>An advert has loaded; nothing to do until the player presses the button.</summary>
    public void ONRWDLD(object CLL, string PLCID) { }

    void ONERR(object CLL, AdError ERR) => Log.Info(ERR.PlacementId + "  " + ERR.Reason);

    /// <summary>An advert was closed: with the reward earned, the reward is booked.</summary>
    public void ONRWDCS(object CLL, AdReward RWD)
    {
        if (!RWD.Earned) return;
        var amount = GRDMAR?.R?.AYAD?.RWD ?? "";
        TSTMAR.In(Runtime).MT(AddingToast, 0);
        DBMAR.ITE(this).SAMXR(Operation, "+" + amount, (ok, refusal) =>
        {
            // A refusal (no watched view, the hourly limit) was already shown as the server's reason.
            if (refusal is null) TSTMAR.In(Runtime).MT(ok ? "شما " + amount + " دریافت کردید!" : ErrorToast, 0);
        });
    }
}

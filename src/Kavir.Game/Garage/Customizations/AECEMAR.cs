using Kavir.Engine;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// Tells the player when the car on show does not offer a customisation: a car offers one when its garage object
/// carries that customisation's data or selector. The check only informs; it opens and blocks nothing.
/// </summary>
public sealed class AECEMAR : Component
{
    /// <summary>Toast for a customisation code that is not known.</summary>
    public const string InvalidOption = "گزینه شخصیسازی معتبر نیست!";

    /// <summary>The car shop.</summary>
    public CRSMAR? crs;
    /// <summary>The car tested: the car on show at the last check.</summary>
    public GameObject? CR;

    /// <summary>Each customisation code's component and the toast shown when the car lacks it.</summary>
    private static readonly Dictionary<string, (Type Component, string Toast)> codes = new(StringComparer.Ordinal)
    {
        ["SCR"] = (typeof(SCR), "شخصی سازی رنگ بدنه برای این خودرو در دسترس نیست!"),
        ["SRR"] = (typeof(SRR), "شخصی سازی رنگ رینگ برای این خودرو در دسترس نیست!"),
        ["SES"] = (typeof(SES), "شخصی سازی اگزوز برای این خودرو در دسترس نیست!"),
        ["SHD"] = (typeof(SHD), "شخصی سازی کاپوت برای این خودرو در دسترس نیست!"),
        ["SRG"] = (typeof(SRG), "شخصی سازی رینگ برای این خودرو در دسترس نیست!"),
        ["SRF"] = (typeof(SRF), "شخصی سازی سقف برای این خودرو در دسترس نیست!"),
        ["SSR"] = (typeof(SSR), "شخصی سازی باله برای این خودرو در دسترس نیست!"),
        ["SPE"] = (typeof(SPE), "شخصی سازی پلاک برای این خودرو در دسترس نیست!"),
        ["SSN"] = (typeof(SSN), "شخصی سازی پنوماتیک برای این خودرو در دسترس نیست!"),
    };

    protected override void Start() => CR = crs?.Shown;

    /// <summary>Whether the car tested offers a customisation (false for an unknown code).</summary>
    public bool Offers(string code) =>
        codes.TryGetValue(code, out var c) && CR != null && CR.Components.Any(x => !x.IsDestroyed && c.Component.IsInstanceOfType(x));

    /// <summary>The check: follows the car on show at the time of the press, and toasts when it lacks the code's
    /// customisation or the code is unknown.</summary>
    public void ISD(string code)
    {
        var toast = TSTMAR.In(Runtime);
        if (!codes.TryGetValue(code, out var c)) { toast.MT(InvalidOption, 1); return; }
        if (crs?.Shown != null) CR = crs.Shown;
        if (!Offers(code)) toast.MT(c.Toast, 1);
    }
}

using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// One kind's buttons in the garage (buy, choose, the fitted mark, next and previous), once per garage: routes each
/// click to the selector of that kind on the car on show. Broken wiring is logged and does nothing.
/// </summary>
public abstract class PartButtons<TSelf, TSelector> : ITEMAR<TSelf>
    where TSelf : PartButtons<TSelf, TSelector>, new()
    where TSelector : PartSelector
{
    /// <summary>The buy button's object.</summary>
    public GameObject? BYOBJ;
    /// <summary>The choose button's object.</summary>
    public GameObject? SCTOBJ;
    /// <summary>The fitted mark's object.</summary>
    public GameObject? SCTDOBJ;
    /// <summary>The next button's object.</summary>
    public GameObject? NXTBT;
    /// <summary>The previous button's object.</summary>
    public GameObject? PRSBT;
    /// <summary>The car shop.</summary>
    public CRSMAR? crs;

    /// <summary>The kind's tag in its operation names ("EXS", "HOD", ...).</summary>
    protected abstract string Tag { get; }

    /// <summary>The buy button, the choose button and the fitted mark, for the selector to show and hide.</summary>
    public PartButtonObjects Objects => new(BYOBJ, SCTOBJ, SCTDOBJ);

    protected override void Start()
    {
        Bind(BYOBJ, "BY");
        Bind(SCTOBJ, "SLCT_" + Tag);
        Bind(NXTBT, "NXT_" + Tag);
        Bind(PRSBT, "PRS_" + Tag);
    }

    private void Bind(GameObject? go, string operation) => go?.GetComponent<Button>()?.AddListener(() => CallIfComponentExists(operation));

    /// <summary>The selector of this kind on the car on show, or none (with a warning in the log).</summary>
    public TSelector? Current()
    {
        if (crs == null || crs.CROS == null || crs.SINDX < 0 || crs.SINDX >= crs.CROS.Count)
        {
            Log.Warn("CROS آرایه معتبر نیست یا ایندکس درست نیست!");
            return null;
        }
        var car = crs.CROS[crs.SINDX];
        if (car == null)
        {
            Log.Warn(string.Format("آبجکت در CROS[{0}] نال هست!", crs.SINDX));
            return null;
        }
        var selector = car.GetComponent<TSelector>();
        if (selector == null) Log.Warn("آبجکت " + car.Name + " کامپوننت " + typeof(TSelector).Name + " را ندارد!");
        return selector;
    }

    /// <summary>Runs the operation of that name on the car on show's selector.</summary>
    public void CallIfComponentExists(string name) => Current()?.Run(name);
}

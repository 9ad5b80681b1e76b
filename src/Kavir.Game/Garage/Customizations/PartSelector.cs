using Kavir.Engine;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// The variants of one body part on a garage car: the one on show, stepping through them (wrapping round),
/// buying the one on show and choosing it as the fitted one, and the state of the kind's buy, choose and fitted
/// buttons. A kind with several wheels keeps one list per wheel, all in the same design order.
/// </summary>
public abstract class PartSelector : Component
{
    /// <summary>The kind's slot key (after the car's key prefix) holding the fitted index.</summary>
    public abstract string SlotKey { get; }
    /// <summary>The car's key prefix.</summary>
    public abstract string CarPrefix { get; }
    /// <summary>Index of the variant on show.</summary>
    public abstract int Index { get; set; }
    /// <summary>The variant lists: one, or one per wheel (front right, front left, rear right, rear left).</summary>
    public abstract IReadOnlyList<List<GameObject>> Lists { get; }
    /// <summary>Which list's item speaks for the variant (its price is the one shown; the rear right wheel for rims).</summary>
    protected virtual int DecidingList => 0;
    /// <summary>The kind's buttons.</summary>
    protected abstract PartButtonObjects? Buttons { get; }

    /// <summary>The item on a variant object.</summary>
    protected static PartItem? ItemOf(GameObject? variant) => variant?.GetComponent<PartItem>();

    /// <summary>The secure store the fitted index is kept in.</summary>
    private ENMS Store => new(Services.Preferences);

    /// <summary>The store key of the fitted index: the car's key prefix and the slot key.</summary>
    public string ChosenKey => CarPrefix + SlotKey;
    /// <summary>How many variants there are (the shortest list's length).</summary>
    public int Count => Lists.Count == 0 ? 0 : Lists.Min(l => l.Count);

    protected override void Start()
    {
        Load();
        ShowVariant();
        Check();
    }

    /// <summary>Reloads the fitted index into the index on show, without showing it.</summary>
    public void Load() => Index = Store.GetInt(ChosenKey, 0);

    /// <summary>Shows the variant on show in every list and hides the others.</summary>
    public void ShowVariant()
    {
        foreach (var list in Lists)
        {
            foreach (var v in list) v?.SetActive(false);
            if (Index >= 0 && Index < list.Count) list[Index]?.SetActive(true);
        }
    }

    /// <summary>The buy button, the choose button or the fitted mark, for the variant on show.</summary>
    public void Check()
    {
        var b = Buttons;
        if (b == null) return;
        bool buy = false, choose = false, fitted = false;
        if (Index == Store.GetInt(ChosenKey, 0)) fitted = true;
        else
        {
            // Owned when every wheel's item is standard or bought (a one-list kind has one item).
            var items = Lists.Select(l => Index >= 0 && Index < l.Count ? ItemOf(l[Index]) : null).ToList();
            if (items.Count > 0 && items.All(i => i != null && (i.Standard || i.Bought))) choose = true;
            else buy = true;
        }
        b.BYOBJ?.SetActive(buy);
        b.SCTOBJ?.SetActive(choose);
        b.SCTDOBJ?.SetActive(fitted);
        ShownItem?.ShowPrice();
    }

    /// <summary>The item on show that speaks for the variant (its price is the one shown).</summary>
    public PartItem? ShownItem
    {
        get
        {
            var list = DecidingList < Lists.Count ? Lists[DecidingList] : null;
            return list != null && Index >= 0 && Index < list.Count ? ItemOf(list[Index]) : null;
        }
    }

    /// <summary>Buys the variant on show: every wheel's item in list order (the profile service takes one request at
    /// a time, so one press completes at most one wheel); the buttons follow at once and when a purchase lands.</summary>
    public void Buy()
    {
        foreach (var list in Lists)
        {
            if (Index < 0 || Index >= list.Count || ItemOf(list[Index]) is not { } item) continue;
            item.Purchased -= Check;
            item.Purchased += Check;
            item.Buy();
        }
        Check();
    }

    /// <summary>Fits the variant on show.</summary>
    public void Select()
    {
        Store.SetInt(ChosenKey, Index);
        Store.Save();
        Buttons?.SCTOBJ?.SetActive(false);
        Buttons?.SCTDOBJ?.SetActive(true);
    }

    public void Next()
    {
        var n = Count;
        if (n == 0) return;
        Index = Index + 1 >= n ? 0 : Index + 1;
        ShowVariant();
        Check();
    }

    public void Previous()
    {
        var n = Count;
        if (n == 0) return;
        Index = Index - 1 < 0 ? n - 1 : Index - 1;
        ShowVariant();
        Check();
    }

    /// <summary>Back to the fitted variant (the garage calls this when the panel closes or the car changes).</summary>
    public void ShowFitted()
    {
        Load();
        ShowVariant();
    }

    /// <summary>Runs an operation by its name ("BY", the kind's choose, next and previous); others do nothing.</summary>
    public abstract void Run(string operation);
}

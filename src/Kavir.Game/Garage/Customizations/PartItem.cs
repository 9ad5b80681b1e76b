using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// One variant of a body part on a garage car: its price, whether it is standard or bought, and buying it through
/// the profile service. The purchase is stored under the car's key prefix and the item's name.
/// </summary>
public abstract class PartItem : Component
{
    /// <summary>Key prefix of the car the item belongs to.</summary>
    public string KYCR = "";
    /// <summary>Shows the price.</summary>
    public Label? PRC_TXT;

    /// <summary>The item's name, unique among the car's items of its kind.</summary>
    public abstract string ItemName { get; }
    /// <summary>Price in banknotes.</summary>
    public abstract int Price { get; }
    /// <summary>Standard item: owned without purchase.</summary>
    public abstract bool Standard { get; }
    /// <summary>Purchased (loaded from the store when the item is created).</summary>
    public abstract bool Bought { get; set; }
    /// <summary>The reason sent with a purchase.</summary>
    public abstract string Reason { get; }

    /// <summary>Heard when a purchase has been booked and stored.</summary>
    public event Action? Purchased;

    /// <summary>The store key of the purchase: the car's key prefix and the item's name.</summary>
    public string PurchaseKey => KYCR + ItemName;

    protected override void Awake() => Bought = new ENMS(Services.Preferences).GetInt(PurchaseKey, 0) == 1;

    protected override void Start() => Every(1, 1, ShowPrice);

    /// <summary>Writes the price into the price label with thousands separators.</summary>
    public void ShowPrice()
    {
        if (PRC_TXT != null) PRC_TXT.Text = Price.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Buys the item: an item already bought is only written down again; otherwise the money label must
    /// read as a whole number no smaller than the price, and the profile service books the price.</summary>
    public void Buy()
    {
        if (Bought)
        {
            new ENMS(Services.Preferences).SetInt(PurchaseKey, 1);
            return;
        }
        if (!GarageHub.TryReadMoney(this, out var money) || money < Price) return;
        GarageHub.Book(this, Reason, "-" + Price.ToString(CultureInfo.InvariantCulture), ok =>
        {
            if (!ok) return;
            var store = new ENMS(Services.Preferences);
            store.SetInt(PurchaseKey, 1);
            // Paid for on the server: written down at once, so a crash cannot lose it.
            store.Save();
            Bought = true;
            Purchased?.Invoke();
        });
    }
}

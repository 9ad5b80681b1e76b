using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// Shows one variant of a body part on a car model outside the garage's selector: the fitted one from the store,
/// or (for the opponent) a random one drawn when the loader is created. Lists left empty with the scene are taken
/// from the model's own parts below the loader.
/// </summary>
public abstract class PartLoader : Component
{
    /// <summary>The car's key prefix, from the car's own key-prefix component.</summary>
    public string CRPRFS = "";
    /// <summary>The kind's slot key.</summary>
    public string PREFS = "";
    /// <summary>Show a random variant instead of the fitted one.</summary>
    public bool ISRND;
    /// <summary>The random index drawn when the loader is created.</summary>
    public int RND;
    /// <summary>The random index's upper bound (exclusive); 0 draws none.</summary>
    public int MXRND;

    /// <summary>Index of the variant shown.</summary>
    public abstract int Index { get; set; }
    /// <summary>The variant lists (one, or one per wheel).</summary>
    public abstract IReadOnlyList<List<GameObject>> Lists { get; }
    /// <summary>Fills empty lists from the model's parts.</summary>
    protected abstract void TakeLists(CarParts parts);

    protected override void Awake()
    {
        CRPRFS = GetComponent<PRFSMAR>()?.KYS ?? "";
        RND = MXRND > 0 ? Services.Random.Range(0, MXRND) : 0;
    }

    protected override void Start()
    {
        if (GetComponent<DressedCar>() != null) return; // dressed as another player's car
        if (Lists.All(l => l.Count == 0) && GameObject.GetComponentInChildren<CarParts>() is { } parts) TakeLists(parts);
        if (ISRND) ShowRandom();
        else ShowChosen();
    }

    /// <summary>Shows the fitted variant (stored under the car's prefix and the slot key; 0 when none is).</summary>
    public void ShowChosen() => Show(new ENMS(Services.Preferences).GetInt(CRPRFS + PREFS, 0));

    /// <summary>Shows the random variant.</summary>
    public void ShowRandom() => Show(RND);

    /// <summary>Takes the variant lists of another model (one put in place of the first).</summary>
    public void Relist(CarParts parts) => TakeLists(parts);

    /// <summary>Shows the variant at <paramref name="index"/>.</summary>
    public void ShowIndex(int index) => Show(index);

    private void Show(int index)
    {
        Index = index;
        foreach (var list in Lists)
            for (var i = 0; i < list.Count; i++) list[i]?.SetActive(i == index);
    }
}

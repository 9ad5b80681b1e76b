using Kavir.Engine;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Teaches a newcomer to shift: whenever the shift light calls for a gear (its top band) during a race, two hints
/// show, one at the shift light and one at the up-shift button. The first time the player shifts up on their own
/// in a race, that is remembered in the plain preferences, and the hints never show again. A player who races with
/// the automatic gearbox sees none.
/// </summary>
public sealed class ShiftHint : Component
{
    /// <summary>Plain-preferences key that records that the player has shifted up on their own.</summary>
    public const string LearnedKey = "ShiftHintLearned";

    /// <summary>The shift light whose top band calls for the gear (scene).</summary>
    public RPBRMAR? Light { get; set; }
    /// <summary>The race controller: the hints show only from the release until the player's car crosses the line (scene).</summary>
    public STRCMAR? Race { get; set; }
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? Cars { get; set; }
    /// <summary>The hints: at the shift light and at the up-shift button (scene).</summary>
    public List<GameObject> Hints { get; set; } = new();

    /// <summary>True once the player has shifted up by themselves in a race, in this race or an earlier one.</summary>
    public bool Learned { get; private set; }

    /// <summary>The player car's gear index at the last frame looked at, -1 before any.</summary>
    private int lastGear = -1;
    /// <summary>Between the controller's release and the player's finish.</summary>
    private bool racing;
    /// <summary>Our handlers on the race controller's release and finish, made at the first listen.</summary>
    private RaceListener? listener;

    // Listening from creation on: a race without a countdown releases the cars in the controller's Start.
    protected override void Awake() => Listen(Race);

    protected override void OnDestroy() => Listen(null);

    private void Listen(STRCMAR? race) => (listener ??= new RaceListener(OnReleased, OnFinished)).Listen(race);

    private void OnReleased() => racing = true;

    private void OnFinished(bool playerWon) => racing = false;

    protected override void Start()
    {
        Listen(Race);
        Learned = Services.Preferences.GetInt(LearnedKey, 0) == 1;
        Show(false);
    }

    protected override void Update()
    {
        if (Learned) return;
        var car = Cars?.Car?.GetComponent<VehicleController>();
        bool inRace = racing && Race != null;
        if (car == null)
        {
            Show(false);
            return;
        }
        if (!inRace || car.Vehicle.IsAutomatic || car.NeutralGear)
        {
            Show(false);
            lastGear = car.GearIndex;
            return;
        }
        if (lastGear >= 0 && car.GearIndex > lastGear)
        {
            Learned = true;
            Services.Preferences.SetInt(LearnedKey, 1);
            Services.Preferences.Save();
            Show(false);
            return;
        }
        lastGear = car.GearIndex;
        Show(Light is { R: true });
    }

    private void Show(bool on)
    {
        foreach (var hint in Hints)
            if (hint.ActiveSelf != on) hint.SetActive(on);
    }
}

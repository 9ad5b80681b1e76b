using Kavir.Engine;
using Kavir.Game.Account;
using Kavir.Game.Core;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The line that tells a new player, once, how fuel and prizes work: an information popup with the numbers in force.</summary>
public sealed record EconomyIntro(EconomyIntroLine Line) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    /// <summary>The line's component; it waits while <paramref name="registration"/> is open.</summary>
    public static EconomyIntro Build(GarageContext garage, GameObject registration) =>
        new(Ui.Fill(garage.AlwaysOn, "EconomyIntro").AddComponent(new EconomyIntroLine
        {
            Text = garage.Data.EconomyIntroText, Profile = garage.Profile, Popup = garage.Popup, Registration = registration,
        }));
}

/// <summary>
/// Shows the economy's line once on this device to a new player: one whose first record said it had not registered,
/// once the registration is through and its form has closed (so the line stands over the garage, not the form).
/// A plain preference remembers that it was shown.
/// </summary>
public sealed class EconomyIntroLine : Component
{
    /// <summary>Plain-preferences key set once the line was shown.</summary>
    public const string ShownKey = "EconomyIntroShown";
    /// <summary>Seconds the popup stays up between its fades.</summary>
    public const float ShowFor = 14f;

    /// <summary>The line (scene).</summary>
    public string Text { get; set; } = "";
    /// <summary>The profile service whose record says who the player is (scene).</summary>
    public DBMAR? Profile { get; set; }
    /// <summary>The popup that shows the line (scene).</summary>
    public TATPMAR? Popup { get; set; }
    /// <summary>The registration form; the line waits until it has closed (scene).</summary>
    public GameObject? Registration { get; set; }
    /// <summary>The first record said the player had not registered.</summary>
    public bool IsNew { get; private set; }

    private bool recordSeen;

    protected override void Start()
    {
        if (Services.Preferences.GetInt(ShownKey) == 1) return;
        Every(0.5f, 0.5f, Check);
    }

    private void Check()
    {
        if (Profile == null || Popup == null || !DBMAR.TryReadMoney(Profile.PMT, out _)) return;
        if (!recordSeen)
        {
            recordSeen = true;
            IsNew = Profile.LN != 1;
            if (!IsNew) { StopAllScheduled(); return; }
        }
        if (Profile.LN != 1 || Registration is { ActiveInHierarchy: true }) return;
        StopAllScheduled();
        Popup.ST(Text, 2, ShowFor);
        Services.Preferences.SetInt(ShownKey, 1);
        Services.Preferences.Save();
    }
}

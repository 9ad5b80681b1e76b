using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The line that tells a new player, once, how fuel and prizes work, with the numbers in force: a panel under the
/// header, over everything else of the garage, that goes by itself (or at a click).
/// </summary>
public sealed record EconomyIntro(EconomyIntroLine Line, GameObject Panel, Label Text) : IGaragePart
{
    /// <summary>Not one of the garage's panels: the orbit camera keeps turning while the line is up.</summary>
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    /// <summary>The line and its component; it waits while <paramref name="registration"/> is open.</summary>
    public static EconomyIntro Build(GarageContext garage, GameObject registration)
    {
        var canvas = Ui.Canvas(garage.Scene, "EconomyIntroCanvas", sortOrder: 59);
        var panel = Ui.Panel(canvas.Transform, "EconomyIntroPanel", Ui.Top, new Vector2(0, GarageScene.HeaderHeight + 24),
            new Vector2(1300, 200), Color.FromHex("#1E3A8AF2"), radius: 24);
        var image = panel.GetComponent<Image>()!;
        image.OutlineColor = Theme.Info;
        image.OutlineWidth = 3;
        var text = Ui.Label(panel.Transform, "Text", garage.Data.EconomyIntroText, Ui.Center, Vector2.Zero, new Vector2(1240, 180),
            fontSize: Theme.Small, color: Theme.Text);
        text.Wrap = true;
        var line = Ui.Fill(garage.AlwaysOn, "EconomyIntro").AddComponent(new EconomyIntroLine
        {
            Profile = garage.Profile, Registration = registration, Panel = panel,
        });
        panel.AddComponent(new Button()).AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
        return new EconomyIntro(line, panel, text);
    }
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
    /// <summary>Seconds the line stays up.</summary>
    public const float ShowFor = 15f;

    /// <summary>The profile service whose record says who the player is (scene).</summary>
    public DBMAR? Profile { get; set; }
    /// <summary>The registration form; the line waits until it has closed (scene).</summary>
    public GameObject? Registration { get; set; }
    /// <summary>The line's panel (scene).</summary>
    public GameObject? Panel { get; set; }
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
        if (Profile == null || Panel == null || !DBMAR.TryReadMoney(Profile.PMT, out _)) return;
        if (!recordSeen)
        {
            recordSeen = true;
            IsNew = Profile.LN != 1;
            if (!IsNew) { StopAllScheduled(); return; }
        }
        if (Profile.LN != 1 || Registration is { ActiveInHierarchy: true }) return;
        StopAllScheduled();
        Panel.SetActive(true);
        After(ShowFor, () => Panel.SetActive(false));
        Services.Preferences.SetInt(ShownKey, 1);
        Services.Preferences.Save();
    }
}

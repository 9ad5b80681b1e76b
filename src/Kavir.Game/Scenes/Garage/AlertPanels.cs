/*
 * Builds two modal alerts on one shared canvas, differing only in their names, texts and band
 * colour. Build calls Alert once for each, and Alert returns the modal's root switched off. The
 * record keeps both roots so that other code can switch them on.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The profile service's two alerts over everything: the connection error and the banned account.</summary>
public sealed record AlertPanels(GameObject ConnectionError, GameObject Banned) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { ConnectionError, Banned };

    public static AlertPanels Build(Scene scene, GarageTexts texts)
    {
        var alerts = Ui.Canvas(scene, "AlertCanvas", sortOrder: 40);
        var connectionError = Alert(alerts.Transform, "ConnectionErrorPanel", texts.ConnectionTitle, texts.ConnectionBody,
            Theme.Danger);
        var banned = Alert(alerts.Transform, "BannedPanel", texts.BannedTitle, texts.BannedBody, Color.FromHex("#7C1D1D"));
        return new AlertPanels(connectionError, banned);
    }

    /// <summary>A veil over the whole screen with a message box; hidden until the profile service shows it.</summary>
    private static GameObject Alert(Transform canvas, string name, string title, string body, Color band)
    {
        // Content goes into the box, but the root is returned, so one switch covers the whole
        // modal.
        var (root, box) = Ui.Modal(canvas, name, new Vector2(860, 340));
        var b = box.Transform;
        // The band is decoration as wide as the box, so it is kept from catching pointer hits.
        Ui.Panel(b, "Band", Ui.Top, Vector2.Zero, new Vector2(860, 16), band, radius: 8).GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(b, "Title", title, Ui.Top, new Vector2(0, 54), new Vector2(780, 70),
            fontSize: Theme.Title, align: TextAlign.Center, color: Theme.Text).Bold = true;
        // Offset 150 clears the title, which ends at 54 + 70 = 124.
        Ui.Label(b, "Body", body, Ui.Top, new Vector2(0, 150), new Vector2(760, 140),
            fontSize: Theme.Body, align: TextAlign.Center, color: Theme.Muted);
        root.SetActive(false);
        return root;
    }
}

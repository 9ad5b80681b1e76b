using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Social;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The header's identifier: clicking the "ID:" label shares the identifier (on the desktop: copied, with a toast),
/// and a copy button beside it copies the bare identifier with the popup. The bare identifier lives in a hidden
/// label that follows the header's.
/// </summary>
public sealed record PlayerIdShare(SHRMAR Share, CPYMAR Copy, Button CopyButton, Label BareId) : IGaragePart
{
    /// <summary>None: the share sits in the header and opens no panel.</summary>
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    public static PlayerIdShare Build(GarageContext garage)
    {
        var data = garage.Data.Social;
        var id = garage.Header.Id;
        id.RaycastTarget = true;
        var share = id.GameObject.AddComponent(new SHRMAR { TX = id, CRK = data.ShareCaptionLength });
        var header = garage.Header.Root.Transform;
        var copyButton = Ui.Button(header, "CopyIdButton", data.Copy, Ui.TopRight, new Vector2(-640, 82), new Vector2(110, 44),
            color: Theme.Button, fontSize: 22);
        var bare = Ui.Label(header, "PlayerIdValue", "", Ui.TopRight, Vector2.Zero, new Vector2(10, 10));
        bare.GameObject.SetActive(false);
        copyButton.GameObject.AddComponent(new IdCaption { From = id, To = bare, CRK = data.ShareCaptionLength });
        var copy = copyButton.GameObject.AddComponent(new CPYMAR { TXT = bare, CPYBT = copyButton });
        return new PlayerIdShare(share, copy, copyButton, bare);
    }
}

/// <summary>Keeps a label at another's text less a caption of <see cref="CRK"/> characters.</summary>
public sealed class IdCaption : Component
{
    /// <summary>The label whose text is followed.</summary>
    public Label? From;
    /// <summary>The label that shows that text less the caption.</summary>
    public Label? To;
    /// <summary>The caption's length in characters.</summary>
    public int CRK;

    protected override void Update()
    {
        if (From is null || To is null) return;
        To.Text = From.Text.Length >= CRK ? From.Text[CRK..] : "";
    }
}

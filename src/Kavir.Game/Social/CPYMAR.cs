using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Social;

/// <summary>A copy button: puts a label's text on the system clipboard and confirms it with a popup.</summary>
public sealed class CPYMAR : Component
{
    public const string Copied = "توکن کپی شد!";

    public Label? TXT;
    public Button? CPYBT;

    protected override void Start() => CPYBT?.AddListener(CPYF);

    public void CPYF()
    {
        Services.Shell.SetClipboard(TXT?.Text ?? "");
        TATPMAR.ITE(this).ST(Copied, 1, 4);
    }
}

using Kavir.Engine;
using Kavir.Game.Core;
using Kavir.Game.Platform;

namespace Kavir.Game.Shell;

/// <summary>Button actions a screen binds with one argument: open a link, load a scene, quit, hide or show an object, toast.</summary>
public sealed class FNBTMAR : Component
{
    /// <summary>Opens the link in the browser (http and https only; the shell refuses others).</summary>
    public void LNK(string X) => Services.Shell.OpenUrl(X ?? "");

    /// <summary>Loads the named scene behind the loading screen.</summary>
    public void SCN(string X)
    {
        if (string.IsNullOrEmpty(X) || !Runtime.HasScene(X))
        {
            Log.Warn($"FNBTMAR: صحنه‌ای به نام «{X}» وجود ندارد.");   // no such scene
            return;
        }
        SceneLoader.Load(Runtime, X);
    }

    /// <summary>Quits the game; the argument is ignored.</summary>
    public void EXT(string X) => Services.Shell.Quit();

    public void DAT(GameObject? OBJ) => OBJ?.SetActive(false);

    public void AAT(GameObject? OBJ) => OBJ?.SetActive(true);

    /// <summary>Shows the text as a short toast.</summary>
    public void TST(string X) => TSTMAR.In(Runtime).MT(X ?? "", 0);
}

/// <summary>Button actions without a scene argument: quit, open a link.</summary>
public sealed class BTNMAR : Component
{
    public void EXTF() => Services.Shell.Quit();

    public void LNKF(string l) => Services.Shell.OpenUrl(l ?? "");
}

using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>A label that shares its text (less a caption of <see cref="CRK"/> characters) when clicked. The desktop
/// has no share sheet: the shell copies the text to the clipboard and says so in a toast.</summary>
public sealed class SHRMAR : Component, IPointerClickHandler
{
    /// <summary>Logged before a text that was shared.</summary>
    public const string SentLog = "متن به اشتراکگذاری ارسال شد: ";
    /// <summary>Logged before the reason a share failed.</summary>
    public const string FailedLog = "خطا در اشتراکگذاری متن: ";

    /// <summary>The label whose text is shared.</summary>
    public Label? TX;
    /// <summary>The caption's length in characters, left out of the shared text.</summary>
    public int CRK;

    public void OnPointerClick(Vector2 screenPosition)
    {
        var text = TX?.Text ?? "";
        if (text.Length >= CRK) STX(text[CRK..]);
    }

    public void STX(string T)
    {
        try
        {
            Services.Shell.Share(T);
            Log.Info(SentLog + T);
        }
        catch (Exception e)
        {
            Log.Error(FailedLog + e.Message);
        }
    }
}

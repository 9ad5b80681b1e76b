using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>A label that shares its text (less a caption of <see cref="CRK"/> characters) when clicked. The desktop
/// has no share sheet: the shell copies the text to the clipboard and says so in a toast.</summary>
public sealed class SHRMAR : Component, IPointerClickHandler
{
    public const string SentLog = "متن به اشتراکگذاری ارسال شد: ";
    public const string FailedLog = "خطا در اشتراکگذاری متن: ";

    public Label? TX;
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

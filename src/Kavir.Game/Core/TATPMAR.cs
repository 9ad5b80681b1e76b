using System.Collections;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;

namespace Kavir.Game.Core;

/// <summary>
/// The in-game popup: one of three styled panels (1 success, 2 information, 3 failure) fades in with a message and
/// a sound, stays for a while and fades out. A new message does not stop the sequences of earlier ones; each
/// sequence hides its own panel when it ends.
/// </summary>
public sealed class TATPMAR : ITEMAR<TATPMAR>
{
    // Set with the scene.
    public GameObject? TP1, TP2, TP3;
    /// <summary>Sound played with every message.</summary>
    public AudioSource? PU;
    /// <summary>Text labels of the success, information and failure panels.</summary>
    public Label? TT1, TT2, TT3;
    /// <summary>Seconds of the fade-in and of the fade-out.</summary>
    public float AD = 0.5f;

    private bool anyShown;

    protected override void Start()
    {
        if (TP1 is null || TP2 is null || TP3 is null)
            Log.Warn("TATPMAR: پنل‌های پیام در صحنه تنظیم نشده‌اند.");   // the popup panels are not set in the scene
        // A message given before this first frame (by another component's start) stays up.
        if (!anyShown) HideAll();
    }

    /// <summary>Shows <paramref name="MSG"/> in the panel of style <paramref name="ST"/> (1, 2 or 3) for
    /// <paramref name="D"/> seconds between its fades. Returns at once.</summary>
    public void ST(string MSG, int ST, float D)
    {
        PU?.Play();
        HideAll();
        GameObject? panel;
        switch (ST)
        {
            case 3: SetText(TT3, MSG); panel = TP3; break;
            case 2: SetText(TT2, MSG); panel = TP2; break;
            case 1: SetText(TT1, MSG); panel = TP1; break;
            default:
                Log.Error("Invalid style value");
                return;
        }
        if (panel is null) return;
        anyShown = true;
        StartCoroutine(STF(panel, D));
    }

    private IEnumerator STF(GameObject TP, float DD)
    {
        var opacity = TP.GetComponent<PanelOpacity>() ?? TP.AddComponent(new PanelOpacity());
        TP.SetActive(true);
        opacity.Alpha = 0f;
        var t = 0f;
        while (t < AD)
        {
            opacity.Alpha = Math.Min(1f, Math.Max(0f, t / AD));
            t += Time.DeltaTime;
            yield return null;
        }
        opacity.Alpha = 1f;
        yield return Wait.Seconds(DD);
        t = 0f;
        while (t < AD)
        {
            opacity.Alpha = 1f - Math.Min(1f, Math.Max(0f, t / AD));
            t += Time.DeltaTime;
            yield return null;
        }
        opacity.Alpha = 0f;
        TP.SetActive(false);
    }

    private void HideAll()
    {
        TP1?.SetActive(false);
        TP2?.SetActive(false);
        TP3?.SetActive(false);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text ?? "";
    }
}

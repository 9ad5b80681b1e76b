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
            case 3: SetText(TT3, MSG); panel = TP3; Fit(TP3, TT3); break;
            case 2: SetText(TT2, MSG); panel = TP2; Fit(TP2, TT2); break;
            case 1: SetText(TT1, MSG); panel = TP1; Fit(TP1, TT1); break;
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

    // The height each panel and its label were built with: a short message keeps it, a longer one grows both.
    private readonly Dictionary<GameObject, (float Panel, float Label)> builtHeights = new();

    /// <summary>Makes the panel tall enough for its text's wrapped lines (and never shorter than it was built),
    /// so a long message stays inside its box.</summary>
    private void Fit(GameObject? panel, Label? label)
    {
        var box = panel?.GetComponent<RectTransform>();
        var rect = label?.GameObject.GetComponent<RectTransform>();
        if (panel is null || label is null || box is null || rect is null) return;
        if (!builtHeights.TryGetValue(panel, out var built))
            builtHeights[panel] = built = (box.Height, rect.Height);
        var needed = built.Label;
        if (label.Text.Length > 0 && rect.Width > 0)
        {
            var (width, line) = Services.TextMeasurer.Measure(label.Text, label.FontSize);
            // A tenth more than the width over the label's, for the words that move to the next line whole.
            needed = MathF.Max(built.Label, (MathF.Ceiling(width * 1.1f / rect.Width) + 0.5f) * line);
        }
        rect.SetSize(rect.Width, needed);
        box.SetSize(box.Width, built.Panel + needed - built.Label);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text ?? "";
    }
}

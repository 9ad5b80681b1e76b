/*
 * Builds the popup's canvas, three panels and sound, and returns the TATPMAR that holds them. The
 * local Panel function makes each panel from a name and two colours, all at the same spot, and
 * gives back the panel with its still empty text label. Nothing is shown or played here.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;
using Kavir.Game.Core;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The popup's own canvas above everything, its three styled panels (1 success, 2 information,
/// 3 failure) and its sound. Any scene that shows popups can build it.</summary>
public static class PopupBuilder
{
    public static TATPMAR Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "PopupCanvas", sortOrder: 60);
        (GameObject Panel, Label Text) Panel(string name, Color color, Color edge)
        {
            var panel = Ui.Panel(canvas.Transform, name, Ui.Top, new Vector2(0, GarageScene.HeaderHeight + 24), new Vector2(940, 112), color, radius: 24);
            var image = panel.GetComponent<Image>()!;
            image.RaycastTarget = false;
            image.OutlineColor = edge;
            image.OutlineWidth = 3;
            var mark = Ui.Image(panel.Transform, "Mark", Ui.Right, new Vector2(-28, 0), new Vector2(56, 56), edge, pivot: Ui.Right);
            mark.CornerRadius = 28;
            var text = Ui.Label(panel.Transform, "Text", "", Ui.Right, new Vector2(-104, 0), new Vector2(800, 100),
                fontSize: Theme.Body, color: Theme.Text, pivot: Ui.Right);
            text.Bold = true;
            // Hidden twice over: the object is inactive and its opacity is 0, so showing it takes
            // both switching it on and raising Alpha.
            panel.AddComponent(new PanelOpacity { Alpha = 0, BlocksRaycasts = false });
            panel.SetActive(false);
            return (panel, text);
        }
        var p1 = Panel("PopupSuccess", Color.FromHex("#14532DF2"), Theme.Good);
        var p2 = Panel("PopupInfo", Color.FromHex("#1E3A8AF2"), Theme.Info);
        var p3 = Panel("PopupFailure", Color.FromHex("#7F1D1DF2"), Theme.Danger);

        var service = scene.Create("PopupService");
        var sound = service.AddComponent(new AudioSource { Clip = Chime, Volume = 0.6f });
        return service.AddComponent(new TATPMAR
        {
            TP1 = p1.Panel, TP2 = p2.Panel, TP3 = p3.Panel,
            TT1 = p1.Text, TT2 = p2.Text, TT3 = p3.Text,
            PU = sound,
        });
    }

    /// <summary>The popup's sound: two soft bell notes, a fifth apart.</summary>
    private static readonly AudioClip Chime = AudioClip.Generate("popup-chime", 0.45f, t =>
    {
        // The octave overtone is quieter and dies away faster than the ground tone. Negative time
        // is silent, which holds the second note back.
        static float Bell(float t, float f) => t < 0 ? 0 : MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 9f)
            + 0.3f * MathF.Sin(4 * MathF.PI * f * t) * MathF.Exp(-t * 14f);
        // The second note enters at 0.09 s. Each bell stays within 1.3, so the sum cannot pass
        // 0.35 × 2.6 = 0.91.
        return 0.35f * (Bell(t, 880f) + Bell(t - 0.09f, 1318.5f));
    });
}

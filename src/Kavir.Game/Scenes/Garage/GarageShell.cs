using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Shell;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The garage's shell: the background music, the settings panel with its gear entry in the button row, and the
/// pause panel that Esc (the back key) shows and hides, from which the settings open too.
/// </summary>
public sealed record GarageShell(MBGMAR Music, SettingsPanel Settings, PausePanel Pause, Button OpenSettings, FAENMAR NameFont,
    VIPMAR NameBadge) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { Settings.Panel, Pause.Panel };

    public static GarageShell Build(GarageContext garage)
    {
        var music = BuildMusic(garage.Scene);
        var settings = SettingsPanel.Build(garage.Dialogs, garage.AlwaysOn, music.BG);
        var pause = PausePanel.Build(garage.Dialogs, garage.AlwaysOn, settings);
        var open = garage.Buttons.Add("OpenSettings", SettingsTexts.Open, () => settings.Panel.SetActive(true));

        // The player's name may be Persian or Latin; the badge follows its end.
        var name = garage.Header.Name;
        var font = name.GameObject.AddComponent(new FAENMAR { TXT = name });
        var nameRect = name.GetComponent<RectTransform>()!;
        var badge = Ui.Image(name.Transform.Parent!, "PlayerBadge", Ui.TopRight, new Vector2(nameRect.AnchoredPosition.X, 26),
            new Vector2(40, 40), Color.White, Badge.Value, pivot: Ui.TopRight);
        var place = name.GameObject.AddComponent(new VIPMAR { TXT = name, IMG = badge, SP = 12 });
        return new GarageShell(music, settings, pause, open, font, place);
    }

    /// <summary>The badge after the player's name: an amber five-pointed star.</summary>
    static readonly Lazy<Engine.Rendering.Picture> Badge = new(() =>
    {
        const int n = 64;
        var p = new Engine.Rendering.Picture(n, n, "PlayerBadge");
        var amber = Theme.Accent;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Inside the star: the point's radius within the star's outline at its angle (ten corners, 0.45 inset).
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                var r = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                var a = MathF.Atan2(dx, -dy);
                var sector = (a / (MathF.PI / 5) % 2 + 2) % 2;
                var edge = 1 - (1 - 0.45f) * (sector < 1 ? sector : 2 - sector);
                var inside = r <= edge * 0.95f;
                p.SetPixel(x, y, inside ? amber : Color.Clear);
            }
        p.MarkChanged();
        return p;
    });

    /// <summary>A music player with the game's tracks, one drawn at random; any scene may have one.</summary>
    public static MBGMAR BuildMusic(Scene scene)
    {
        var go = scene.Create("Music");
        var player = go.AddComponent(new AudioSource { Loop = true, Volume = 0.5f });
        return go.AddComponent(new MBGMAR { BG = player, CLPS = Content.Music.Tracks() });
    }
}

using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Shell;

namespace Kavir.Game.Scenes;

/// <summary>
/// The garage's shell: the background music, the settings panel with its gear entry in the button row, and the
/// pause panel that Esc (the back key) shows and hides, from which the settings open too.
/// </summary>
public sealed record GarageShell(MBGMAR Music, SettingsPanel Settings, PausePanel Pause, Button OpenSettings) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { Settings.Panel, Pause.Panel };

    public static GarageShell Build(GarageContext garage)
    {
        var music = BuildMusic(garage.Scene);
        var settings = SettingsPanel.Build(garage.Dialogs, garage.AlwaysOn, music.BG);
        var pause = PausePanel.Build(garage.Dialogs, garage.AlwaysOn, settings);
        var open = garage.Buttons.Add("OpenSettings", SettingsTexts.Open, () => settings.Panel.SetActive(true));
        return new GarageShell(music, settings, pause, open);
    }

    /// <summary>A music player with the game's tracks, one drawn at random; any scene may have one.</summary>
    public static MBGMAR BuildMusic(Scene scene)
    {
        var go = scene.Create("Music");
        var player = go.AddComponent(new AudioSource { Loop = true, Volume = 0.5f });
        return go.AddComponent(new MBGMAR { BG = player, CLPS = Content.Music.Tracks() });
    }
}

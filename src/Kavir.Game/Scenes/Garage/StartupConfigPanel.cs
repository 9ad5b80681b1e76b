using System.Reflection;
using Kavir.Engine;
using Kavir.Game.Account;

namespace Kavir.Game.Scenes;

/// <summary>The start-up configuration with its version check, and the new-version notice it opens.</summary>
public sealed record StartupConfigPanel(GRDMAR Config, GameObject NewVersionPanel) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { NewVersionPanel };

    /// <summary>The version text this build was made as (the build's version, without its source suffix).</summary>
    public static string BuildVersion
    {
        get
        {
            var asm = typeof(StartupConfigPanel).Assembly;
            var text = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString() ?? "";
            var plus = text.IndexOf('+');
            return plus >= 0 ? text[..plus] : text;
        }
    }

    public static StartupConfigPanel Build(GarageContext garage)
    {
        var texts = garage.Data.Texts;
        var newVersion = GaragePictures.Notice(garage.Dialogs, "NewVersionPanel", texts.NewVersion, texts.Ok);
        var config = garage.Scene.Create("StartupConfig").AddComponent(new GRDMAR
        {
            WB = garage.Settings.Server.Config,
            V = BuildVersion,
            NWPNL = newVersion,
            R = new RES { APIO = new APIO { V = BuildVersion, CNS = 1f, DV = false }, AYAD = new AYAD { RWD = "500" } },
        });
        return new StartupConfigPanel(config, newVersion);
    }
}

/*
 * Creates the object that carries the DBMAR component and hands it the header's widgets, the
 * rename panel's entry and reply, and the two alert panels. The header, rename panel and alerts
 * must therefore be built before Build runs.
 */
using Kavir.Engine;
using Kavir.Game.Account;
using Kavir.Game.Content;

namespace Kavir.Game.Scenes;

/// <summary>The garage's profile service, wired to the header, the rename panel and the two alerts.</summary>
public static class ProfileService
{
    public static DBMAR Build(Scene scene, GameSettings settings, GarageSceneData data, GarageHeader header,
        RenamePanel rename, AlertPanels alerts)
    {
        var profile = scene.Create("ProfileService").AddComponent(new DBMAR
        {
            CON = settings.Server.Game,
            PNT = header.Name, PMT = header.Money, PCT = header.Figure, PLT = header.Level, PIT = header.Id,
            XP = header.Progress,
            LG = header.Avatar, LGS = Avatars.All.ToList(),
            CONER = alerts.ConnectionError, BNER = alerts.Banned,
            NIF = rename.Input, RES = rename.Reply,
            BDWD = GarageTexts.ForbiddenNameWords.ToList(),
            LN = data.UnknownLogin,
        });
        // RenamePanel.Build gives its confirm button no action, so this listener is what makes a
        // press reach the profile component.
        rename.Confirm.AddListener(profile.CUN);
        return profile;
    }
}

using Kavir.Engine;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Scenes;

/// <summary>
/// The race object and its controller (<see cref="STRCMAR"/>): the countdown, the release, the finish, the server's
/// check and the prize. It binds the HUD's controls, the dashboard and the chase camera to the active car, and
/// puts the opponent's foot down with the release (its driver's braking and easing off ride on top of it).
/// </summary>
public sealed record RaceControl(GameObject Race, STRCMAR Controller, ActiveCarBinding Binding, PedalControl FinishBrake,
    FrameAction OpponentFoot)
{
    public static RaceControl Build(RaceContext race, RaceGrid grid, RaceHud hud, RacePanels panels, RaceAudio audio, RaceCamera camera)
    {
        var scene = race.Scene;
        var data = race.Data;
        var settings = race.Settings;
        var raceObject = scene.Create("Race");
        var finishBrake = scene.Create("FinishBrake", raceObject.Transform).AddComponent(new PedalControl { Pedal = Pedal.Brake });

        var chase = camera.Chase;
        var binding = raceObject.AddComponent(new ActiveCarBinding
        {
            List = grid.Players,
            Bind = car =>
            {
                foreach (var control in hud.Controls.Append(finishBrake)) control.Controller = car;
                hud.Dashboard.Controller = car;
                chase.Target = car.Transform;
                chase.Car = car;
            },
        });

        var controller = raceObject.AddComponent(new STRCMAR
        {
            CNTE = data.Countdown,
            CNTT = hud.Number,
            CRPSBR = hud.CountdownBar,
            STSD = audio.Tick,
            EDSD = audio.Horn,
            CNUI = hud.Overlay,
            CRLMAR = grid.Players,
            ACLMAR = grid.Opponents,
            FNSHTG = data.FinishTag,
            WBS = settings.Server.Ping,
            LSE = panels.Loser,
            WNE = panels.Winner,
            NNT = panels.NoConnection,
            CON = settings.Server.Game,
            RUC = finishBrake,
            RT = panels.Retry,
            GU = hud.ShiftUp,
        });
        // The result panel says what the server answered: paid, or why not.
        controller.PrizeBooked += booking =>
            (booking.Won ? panels.WinMessage : panels.LossMessage).Text = data.ResultMessage(booking.Won, booking.Reply);

        // The prize is the car's: set once the player's car list has picked the car raced.
        raceObject.AddComponent(new ActiveCarBinding
        {
            List = grid.Players,
            Bind = _ =>
            {
                var prize = data.Prize(grid.Players.SINDX);
                controller.RWD = new[] { prize.Win, prize.Loss };
            },
        });

        // The opponent's foot goes down in the frame after the release, with the player's held pedal.
        bool released = false;
        controller.Released += () => released = true;
        // The race as the server checks it: the ticket, the simulation that moves both cars, and the run at the finish.
        controller.Run = raceObject.AddComponent(new RaceRun
        {
            Controller = controller,
            Players = grid.Players,
            Opponents = grid.Opponents,
            Rules = data.Rules,
            TicketAddress = settings.Server.RaceTicket,
            RunAddress = settings.Server.RaceRun,
            GhostFindAddress = settings.Server.GhostFind,
            GhostTicketAddress = settings.Server.GhostTicket,
            NameTag = grid.NameTag,
        });

        var foot = raceObject.AddComponent(new FrameAction
        {
            Action = () =>
            {
                foreach (var pedal in grid.OpponentPedals) pedal.Pressed = released;
            },
        });
        return new RaceControl(raceObject, controller, binding, finishBrake, foot);
    }
}

namespace Kavir.Game.Race;

/// <summary>
/// One component's handlers on a race controller's release and finish: moved over when the controller it listens to
/// changes, and taken off with <c>Listen(null)</c>.
/// </summary>
public sealed class RaceListener(Action released, Action<bool> finished)
{
    private STRCMAR? heard;

    public void Listen(STRCMAR? race)
    {
        if (heard == race) return;
        if (heard != null)
        {
            heard.Released -= released;
            heard.Finished -= finished;
        }
        heard = race;
        if (race != null)
        {
            race.Released += released;
            race.Finished += finished;
        }
    }
}

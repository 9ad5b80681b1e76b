using Kavir.Game.Content;

namespace Kavir.Game.Scenes;

/// <summary>What the launcher tells the game's scenes: the server to talk to.</summary>
public sealed class GameSettings
{
    public GameSettings(ServerAddresses server) => Server = server;
    public ServerAddresses Server { get; }
}

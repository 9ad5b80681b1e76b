namespace Kavir.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin")
            return await AdminCommands.RunAsync(args[1..], Console.Out, Console.Error);
        return await GameServer.RunAsync(args);
    }
}

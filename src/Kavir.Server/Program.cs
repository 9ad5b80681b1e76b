using System.Data.Common;

namespace Kavir.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "admin")
                return await AdminCommands.RunAsync(args[1..], Console.Out, Console.Error);
            return await GameServer.RunAsync(args);
        }
        catch (Exception e) when (e is InvalidOperationException or DbException or IOException or UnauthorizedAccessException)
        {
            // A store that cannot be opened, a port in use, a data folder that cannot be written.
            Console.Error.WriteLine("Kavir server: " + e.Message);
            return 1;
        }
    }
}

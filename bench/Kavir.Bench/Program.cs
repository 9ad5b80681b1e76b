/*
 * Picks a benchmark suite by the first argument and ends with 0, or with 2 after printing the
 * usage for an unknown name.
 */
using Kavir.Bench;
using Kavir.Bench.Vehicles;

// dotnet run --project bench/Kavir.Bench -c Release -- [engine|vehicles|race|timing|verify|economy|all] [options]
var which = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "all";
// Without a suite name, as in "-x 5", nothing is cut off and the arguments reach the suites
// unchanged.
var rest = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;

switch (which)
{
    case "engine": EngineFrameBench.Run(rest); break;
    case "vehicles": VehicleBenchmarks.Run(Console.Out); break;
    case "race": RaceBench.Run(rest); break;
    case "timing": PredictionBench.Run(rest); break;
    case "verify": VerificationBench.Run(rest); break;
    case "economy": EconomyBench.Run(rest); break;
    case "all":
        EngineFrameBench.Run(rest);
        VehicleBenchmarks.Run(Console.Out);
        RaceBench.Run(rest);
        break;
    default:
        Console.Error.WriteLine("usage: Kavir.Bench [engine|vehicles|race|timing|verify|economy|all]");
        return 2;
}
return 0;

using Kavir.Bench.Vehicles;

VehicleBenchmarks.Run(Console.Out);

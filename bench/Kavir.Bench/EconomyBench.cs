using System.Diagnostics;
using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Bench;

/// <summary>
/// Plays the economy. First whole races of the real race scene (headless, 60 frames a game second, the opponent as
/// the race draws it) give each kind of driver its chance to win in every car at several upgrade levels; then
/// simulated players live through days of four half-hour sittings on those chances: racing while there is fuel,
/// the tank filling by itself, adverts watched while waiting, the next car bought as soon as the money allows and
/// cheap upgrades in between. Prints, per driver, the races and hours of play until each car, money per hour, the
/// longest wait for fuel and whether the player was ever stuck.
/// Arguments: [races=N] (races a cell, default 40) [players=N] (simulated players a driver, default 200) [rates=FILE]
/// (keep the race results there and reuse them) [table=W/L,W/L,...] [tank=N] [refill=MINUTES] [price=N]
/// [growth=T,E,N,W] [start=N] [upgrades=PERCENT] to try other values than the game's.
/// </summary>
public static class EconomyBench
{
    /// <summary>How a simulated driver shifts: within which band of the shift rating, and from which gear it holds nitro.</summary>
    private enum Style { Perfect, Good, EarlyOrLate }

    private sealed record Driver(string Name, Style Style, int NitroFromGear);

    private static readonly Driver[] Drivers =
    {
        new("good (shifts in the \"عالی\" band, nitro from 2nd)", Style.Perfect, 2),
        new("average (shifts spread over \"خوب\", nitro from 2nd)", Style.Good, 2),
        new("poor (each shift early or late, nitro from 3rd)", Style.EarlyOrLate, 3),
    };

    /// <summary>Upgrade levels summed over the four kinds at which the race scene is run; between them the chance is interpolated.</summary>
    private static readonly int[] LevelSums = { 0, 4, 8, 12, 20 };

    /// <summary>The values the economy runs with: the game's own unless an argument changes them.</summary>
    private sealed record Values(IReadOnlyList<RacePrize> Table, int Tank, int RefillMinutes, int FuelPrice, int[] Growth,
        long StartingMoney, long StartingFuel, long AdvertReward, int AdvertsPerHour, int UpgradeShare);

    // ---- the races ------------------------------------------------------------------------------------------

    /// <summary>A driver's record in one car at one upgrade sum: wins of races, the mean time from release to crossing.</summary>
    private sealed record Cell(int Wins, int Races, double Seconds, int Perfect, int Good, int Shifts)
    {
        public double Chance => Races == 0 ? 0 : Wins / (double)Races;
    }

    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "cell-rows") { CellRows(args[1..]); return; }
        int races = IntArg(args, "races", 40), players = IntArg(args, "players", 200);
        var values = ValuesFrom(args);
        var rates = Rates(races, Arg(args, "rates"));
        PrintRates(rates, races);
        Console.WriteLine();
        PrintValues(values);
        foreach (bool buysFuel in new[] { false, true })
        {
            Console.WriteLine();
            Console.WriteLine(buysFuel
                ? "Players who also buy fuel whenever the tank is empty and the money allows:"
                : "Players who race on the tank, its refill and adverts (they never buy fuel):");
            for (int d = 0; d < Drivers.Length; d++) Report(Drivers[d], Play(d, rates, values, buysFuel, players), values);
        }
    }

    /// <summary>The race results, from the file when it holds them, else raced now (one process a car) and kept there.</summary>
    private static Dictionary<(int Car, int Sum, int Driver), Cell> Rates(int races, string? file)
    {
        var lines = file != null && File.Exists(file) ? File.ReadAllLines(file).ToList() : new List<string>();
        if (lines.Count == 0)
        {
            var clock = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, Cars.All.Count).Select(car => Task.Run(() => RunChild(car, races))).ToArray();
            Task.WaitAll(workers);
            lines = workers.SelectMany(w => w.Result).ToList();
            Console.WriteLine($"{lines.Count * races} races of the race scene in {clock.Elapsed.TotalSeconds:F0} s (one process a car)");
            if (file != null) File.WriteAllLines(file, lines);
        }
        var rates = new Dictionary<(int, int, int), Cell>();
        foreach (var line in lines)
        {
            var f = line.Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            rates[((int)f[0], (int)f[1], (int)f[2])] = new Cell((int)f[3], (int)f[4], f[5], (int)f[6], (int)f[7], (int)f[8]);
        }
        return rates;
    }

    private static List<string> RunChild(int car, int races)
    {
        var path = Environment.ProcessPath!;
        var start = new ProcessStartInfo(path) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") start.ArgumentList.Add(typeof(EconomyBench).Assembly.Location);
        foreach (var a in new[] { "economy", "cell-rows", car.ToString(CultureInfo.InvariantCulture), races.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
    }

    /// <summary>The child's work: one car, every driver at every upgrade sum, one line a cell.</summary>
    private static void CellRows(string[] args)
    {
        int car = int.Parse(args[0], CultureInfo.InvariantCulture), races = int.Parse(args[1], CultureInfo.InvariantCulture);
        foreach (int sum in LevelSums)
            for (int d = 0; d < Drivers.Length; d++)
            {
                int wins = 0, perfect = 0, good = 0, shifts = 0;
                double seconds = 0;
                for (int seed = 1; seed <= races; seed++)
                {
                    var o = RaceOnce(Drivers[d], car, Levels(sum), seed);
                    if (o.Won) wins++;
                    seconds += o.Seconds;
                    perfect += o.Perfect; good += o.Good; shifts += o.Shifts;
                }
                Console.WriteLine(string.Join(' ', car, sum, d, wins, races, (seconds / races).ToString("F3", CultureInfo.InvariantCulture), perfect, good, shifts));
            }
    }

    /// <summary>Levels that add up to <paramref name="sum"/>, spread as evenly as a player buying the cheapest first spreads them.</summary>
    private static UpgradeLevels Levels(int sum) => new((sum + 3) / 4, (sum + 2) / 4, sum / 4, (sum + 1) / 4);

    private readonly record struct RaceOutcome(bool Won, double Seconds, int Perfect, int Good, int Shifts);

    /// <summary>One whole race of the race scene with the driver at the wheel; runs until the prize is booked.</summary>
    private static RaceOutcome RaceOnce(Driver d, int car, UpgradeLevels levels, int seed)
    {
        var prefs = new MemoryPreferences();
        var store = new ENMS(prefs);
        var entry = Cars.All[car];
        store.SetInt(Cars.SelectedCarKey, car);
        store.SetInt(entry.KeyPrefix + Cars.TurboSuffix, levels.Turbo);
        store.SetInt(entry.KeyPrefix + Cars.EngineSuffix, levels.Engine);
        store.SetInt(entry.KeyPrefix + Cars.NitroSuffix, levels.Nitro);
        store.SetInt(entry.KeyPrefix + Cars.WeightSuffix, levels.Weight);
        var http = new FakeHttp(r => Task.FromResult(HttpOutcome.Ok(200, r.Method == "GET" ? "pong" : "OK")));
        var rt = Headless.Runtime(Headless.Services(http: http, preferences: prefs, random: new SeededRandom(seed)));
        GameScenes.Register(rt, new GameSettings(new ServerAddresses("http://bench.test")));
        rt.LoadScene(SceneNames.Race);
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var recorder = rt.FindObjectOfType<RaceRecorder>()!;
        var vehicle = rt.Find("PlayerCars/PlayerCar" + car)!.GetComponent<VehicleController>()!;
        int perfect = 0, good = 0, shifts = 0;
        recorder.Shifted += s =>
        {
            if (s.ToGear <= s.FromGear) return;
            shifts++;
            if (s.Rating == ShiftRating.Perfect) perfect++;
            else if (s.Rating == ShiftRating.Good) good++;
        };
        // The driver's own draws: where in its band each shift lands.
        var hand = new Random(seed * 7919 + car);
        int gearSeen = -1;
        float target = 0, held = 0;
        double released = double.NaN, crossed = double.NaN;
        while (!race.END && rt.Time.Time < 150)
        {
            bool racing = race.CTTE < 1 && !vehicle.NeutralGear && !vehicle.IsShifting;
            var points = recorder.ShiftAt;
            if (racing && vehicle.GearIndex < points.Length)
            {
                float max = vehicle.MaxEngineRpm, best = points[vehicle.GearIndex];
                if (gearSeen != vehicle.GearIndex)
                {
                    gearSeen = vehicle.GearIndex;
                    held = 0;
                    // An offset from the best point as a share of the maximum engine speed, inside the driver's band.
                    double offset = d.Style switch
                    {
                        Style.Perfect => -ShiftPoints.PerfectBelow + hand.NextDouble() * (ShiftPoints.PerfectBelow + ShiftPoints.LateAbove),
                        Style.Good => -ShiftPoints.GoodBelow + hand.NextDouble() * (ShiftPoints.GoodBelow - ShiftPoints.PerfectBelow),
                        _ => hand.Next(2) == 0
                            ? -ShiftPoints.GoodBelow - 0.02 - hand.NextDouble() * 0.12   // early: well under the good band
                            : ShiftPoints.LateAbove + 0.02 + hand.NextDouble() * 0.05,   // late: past the point, on the governor
                    };
                    target = best + (float)offset * max;
                }
                // The engine cannot pass its top: a shift aimed beyond it comes after a moment held there.
                bool atTop = vehicle.EngineRpm >= max * 0.985f;
                if (atTop) held += 1f / 60;
                bool shift = target < max * 0.985f ? vehicle.EngineRpm >= target : held >= (target - max * 0.985f) / max * 8f;
                if (shift) rt.Input.Tap(Key.E);
            }
            rt.Input.SetKey(Key.Space, race.CTTE < 1 && vehicle.GearNumber >= d.NitroFromGear);
            while (http.InFlight > 0) Thread.Yield();
            rt.Step(1.0 / 60);
            if (race.CTTE < 1 && double.IsNaN(released)) released = rt.Time.Time;
            if (race.GVD && double.IsNaN(crossed)) crossed = rt.Time.Time;
        }
        return new RaceOutcome(race.P1, crossed - released, perfect, good, shifts);
    }

    private static void PrintRates(Dictionary<(int Car, int Sum, int Driver), Cell> rates, int races)
    {
        Console.WriteLine($"Chance to win in the race scene ({races} seeded races a cell; shifts rated \"عالی\" / \"خوب\" by the race's own rating), by upgrade levels summed");
        Console.Write($"  {"car",-10}");
        foreach (var d in Drivers) foreach (int s in LevelSums) Console.Write($" {d.Style.ToString()[0]}{s,-3}");
        Console.WriteLine();
        for (int car = 0; car < Cars.All.Count; car++)
        {
            Console.Write($"  {Cars.All[car].Name,-10}");
            for (int d = 0; d < Drivers.Length; d++)
                foreach (int s in LevelSums)
                    Console.Write($" {(rates.TryGetValue((car, s, d), out var c) ? c.Chance * 100 : double.NaN),4:F0}");
            Console.WriteLine();
        }
        for (int d = 0; d < Drivers.Length; d++)
        {
            var cells = rates.Where(r => r.Key.Driver == d).Select(r => r.Value).ToList();
            double shifts = Math.Max(1, cells.Sum(c => c.Shifts));
            Console.WriteLine($"  {Drivers[d].Name}: shifts rated \"عالی\" {cells.Sum(c => c.Perfect) / shifts:P0}, \"خوب\" {cells.Sum(c => c.Good) / shifts:P0}; mean run {cells.Average(c => c.Seconds):F2} s");
        }
    }

    // ---- the days -------------------------------------------------------------------------------------------

    /// <summary>Minutes after midnight at which the day's four half-hour sittings start.</summary>
    private static readonly int[] Sittings = { 8 * 60, 12 * 60 + 30, 17 * 60, 21 * 60 + 30 };
    private const int SittingMinutes = 30;
    /// <summary>Seconds of one race away from the strip: the opponent search (5 to 9 s), the countdown, the two seconds
    /// after the line, the result and the slip, and the loading screens both ways.</summary>
    private const double RaceOverheadSeconds = 7 + 10 + 2 + 15 + 8;
    private const double AdvertSeconds = 35, BuySeconds = 6;
    private const int MaxDays = 60;

    /// <summary>What one simulated player went through.</summary>
    private sealed class Life
    {
        public readonly List<(int Races, double Hours)> CarAt = new();
        public int Races, Wins, Losses;
        public double Hours, LongestWaitMinutes, EarnedRaces, EarnedAdverts, SpentFuel;
        public bool Stuck;
        public long Money;
    }

    private static List<Life> Play(int driver, Dictionary<(int Car, int Sum, int Driver), Cell> rates, Values v, bool buysFuel, int players)
    {
        var lives = new List<Life>();
        for (int n = 0; n < players; n++) lives.Add(PlayOne(driver, rates, v, buysFuel, new Random(1000 * driver + n + (buysFuel ? 500_000 : 0))));
        return lives;
    }

    private static Life PlayOne(int driver, Dictionary<(int Car, int Sum, int Driver), Cell> rates, Values v, bool buysFuel, Random rng)
    {
        var life = new Life { Money = v.StartingMoney };
        long fuel = v.StartingFuel;
        double refillFrom = 0; // seconds since the start of day 0 at which the refill's current period began
        double period = v.RefillMinutes * 60.0;
        int car = 0; // the starter car races without being bought
        var levels = new int[4];
        var adverts = new Queue<double>();
        life.CarAt.Add((0, 0));
        double played = 0; // seconds of sittings before the current one
        double sittingStart = 0;

        void Refill(double now)
        {
            if (period <= 0) return;
            if (fuel >= v.Tank) { refillFrom = now; return; }
            long periods = (long)((now - refillFrom) / period);
            if (periods <= 0) return;
            long add = Math.Min(periods, v.Tank - fuel);
            fuel += add;
            refillFrom = fuel >= v.Tank ? now : refillFrom + add * period;
        }

        void Spend(double now)
        {
            // The next car as soon as the money allows (keeping one unit of fuel's price), else upgrades that cost
            // at most a share of the next car (a tenth unless told), the cheapest first.
            while (true)
            {
                if (car + 1 < Cars.All.Count && life.Money - v.FuelPrice >= Cars.All[car + 1].Price)
                {
                    life.Money -= Cars.All[car + 1].Price;
                    car++;
                    Array.Clear(levels);
                    life.CarAt.Add((life.Races, (played + now - sittingStart) / 3600));
                    continue;
                }
                var entry = Cars.All[car];
                long budget = car + 1 < Cars.All.Count ? Cars.All[car + 1].Price * v.UpgradeShare / 100 : long.MaxValue;
                int cheapest = -1;
                long price = long.MaxValue;
                for (int k = 0; k < 4; k++)
                {
                    if (levels[k] >= entry.MaxUpgrade) continue;
                    long p = RaceCar.UpgradePrice(levels[k], entry.UpgradeBase, v.Growth[k]);
                    if (p < price) { price = p; cheapest = k; }
                }
                if (cheapest < 0 || price > budget || life.Money - v.FuelPrice < price) return;
                life.Money -= price;
                levels[cheapest]++;
            }
        }

        for (int day = 0; day < MaxDays && car < Cars.All.Count - 1; day++)
        {
            foreach (int start in Sittings)
            {
                double now = day * 86400.0 + start * 60.0, end = now + SittingMinutes * 60.0;
                sittingStart = now;
                double waitingSince = double.NaN;
                while (now < end && car < Cars.All.Count - 1)
                {
                    Refill(now);
                    Spend(now);
                    if (fuel <= 0 && buysFuel && life.Money >= v.FuelPrice)
                    {
                        life.Money -= v.FuelPrice;
                        life.SpentFuel += v.FuelPrice;
                        fuel++;
                        now += BuySeconds;
                        continue;
                    }
                    if (fuel <= 0)
                    {
                        if (double.IsNaN(waitingSince)) waitingSince = now;
                        while (adverts.Count > 0 && adverts.Peek() <= now - 3600) adverts.Dequeue();
                        if (adverts.Count < v.AdvertsPerHour && v.AdvertReward > 0)
                        {
                            adverts.Enqueue(now);
                            life.Money += v.AdvertReward;
                            life.EarnedAdverts += v.AdvertReward;
                            now += AdvertSeconds;
                            continue;
                        }
                        // Nothing to do but wait for the next unit (or the end of the sitting).
                        double next = period > 0 ? refillFrom + period : end;
                        now = Math.Min(Math.Max(next, now + 1), end);
                        continue;
                    }
                    if (!double.IsNaN(waitingSince))
                    {
                        double waited = (now - waitingSince) / 60;
                        life.LongestWaitMinutes = Math.Max(life.LongestWaitMinutes, waited);
                        if (waited > v.RefillMinutes + 1e-9 && life.Money < v.FuelPrice) life.Stuck = true;
                        waitingSince = double.NaN;
                    }
                    // A race.
                    fuel--;
                    if (fuel == v.Tank - 1) refillFrom = now;
                    var cell = Chance(rates, car, levels.Sum(), driver);
                    bool won = rng.NextDouble() < cell.Chance;
                    var prize = v.Table[car];
                    long pay = (won ? prize.Win : prize.Loss) + rng.Next(1, 100);
                    life.Money += pay;
                    life.EarnedRaces += pay;
                    life.Races++;
                    if (won) life.Wins++; else life.Losses++;
                    now += RaceOverheadSeconds + cell.Seconds;
                }
                // A sitting that ended while waiting: the wait so far counts, the rest waits for the next sitting.
                if (!double.IsNaN(waitingSince))
                {
                    double waited = (Math.Min(now, end) - waitingSince) / 60;
                    life.LongestWaitMinutes = Math.Max(life.LongestWaitMinutes, waited);
                    if (waited > v.RefillMinutes + 1e-9 && life.Money < v.FuelPrice) life.Stuck = true;
                }
                played += Math.Min(now, end) - sittingStart;
                if (car >= Cars.All.Count - 1) break;
            }
        }
        life.Hours = played / 3600;
        return life;
    }

    /// <summary>The driver's chance in the car at an upgrade sum, between the sums raced.</summary>
    private static Cell Chance(Dictionary<(int Car, int Sum, int Driver), Cell> rates, int car, int sum, int driver)
    {
        int hi = Array.FindIndex(LevelSums, s => s >= sum);
        if (hi < 0) return rates[(car, LevelSums[^1], driver)];
        if (LevelSums[hi] == sum || hi == 0) return rates[(car, LevelSums[hi], driver)];
        var a = rates[(car, LevelSums[hi - 1], driver)];
        var b = rates[(car, LevelSums[hi], driver)];
        double t = (sum - LevelSums[hi - 1]) / (double)(LevelSums[hi] - LevelSums[hi - 1]);
        double chance = a.Chance + t * (b.Chance - a.Chance);
        return new Cell((int)Math.Round(chance * 1000), 1000, a.Seconds + t * (b.Seconds - a.Seconds), 0, 0, 0);
    }

    private static void Report(Driver d, List<Life> lives, Values v)
    {
        static double Median(IEnumerable<double> xs)
        {
            var s = xs.OrderBy(x => x).ToArray();
            return s.Length == 0 ? double.NaN : s[s.Length / 2];
        }
        Console.WriteLine($"  {d.Name}: {lives.Count} players, medians");
        Console.Write($"    {"",-22}");
        for (int car = 1; car < Cars.All.Count; car++) Console.Write($" {Cars.All[car].Name,10}");
        Console.WriteLine();
        string Row(Func<Life, int, double?> pick, string format)
        {
            var cells = new List<string>();
            for (int car = 1; car < Cars.All.Count; car++)
            {
                var got = lives.Select(l => pick(l, car)).Where(x => x.HasValue).Select(x => x!.Value).ToList();
                // A median exists only while at least half of the players reached the car.
                cells.Add(got.Count * 2 > lives.Count ? Median(got.Concat(Enumerable.Repeat(double.MaxValue, lives.Count - got.Count))).ToString(format, CultureInfo.InvariantCulture) : "-");
            }
            return string.Join(' ', cells.Select(c => $"{c,10}"));
        }
        Console.WriteLine($"    {"races until the car",-22} {Row((l, c) => c < l.CarAt.Count ? l.CarAt[c].Races : null, "F0")}");
        Console.WriteLine($"    {"races since the last",-22} {Row((l, c) => c < l.CarAt.Count ? l.CarAt[c].Races - l.CarAt[c - 1].Races : null, "F0")}");
        Console.WriteLine($"    {"hours of play until",-22} {Row((l, c) => c < l.CarAt.Count ? l.CarAt[c].Hours : null, "F1")}");
        double races = Median(lives.Select(l => (double)l.Races)), hours = Median(lives.Select(l => l.Hours));
        double money = Median(lives.Select(l => (l.EarnedRaces + l.EarnedAdverts - l.SpentFuel) / Math.Max(1e-9, l.Hours)));
        double fromAdverts = Median(lives.Select(l => l.EarnedAdverts / Math.Max(1e-9, l.Hours)));
        double winShare = lives.Sum(l => l.Wins) / (double)Math.Max(1, lives.Sum(l => l.Races));
        int garage = lives.Count(l => l.CarAt.Count == Cars.All.Count);
        Console.WriteLine($"    whole garage: {garage}/{lives.Count} players within {MaxDays} days; {races:F0} races over {hours:F1} h played (median); won {winShare:P0}");
        Console.WriteLine($"    money per hour {money:F0} (adverts {fromAdverts:F0}); longest wait for fuel {lives.Max(l => l.LongestWaitMinutes):F1} min (refill period {v.RefillMinutes} min); stuck: {lives.Count(l => l.Stuck)} of {lives.Count}");
    }

    // ---- values and arguments -------------------------------------------------------------------------------

    private static Values ValuesFrom(string[] args)
    {
        var table = Arg(args, "table") is { } t
            ? t.Split(',').Select(row => row.Split('/')).Select(p => new RacePrize(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray()
            : RacePrizes.ByCar;
        var growth = Arg(args, "growth") is { } g ? g.Split(',').Select(int.Parse).ToArray()
            : new[] { RacePrizes.TurboGrowth, RacePrizes.EngineGrowth, RacePrizes.NitroGrowth, RacePrizes.WeightGrowth };
        var rules = new Kavir.Server.GameRules();
        return new Values(table, IntArg(args, "tank", RacePrizes.TankCapacity), IntArg(args, "refill", RacePrizes.RefillMinutes),
            IntArg(args, "price", RacePrizes.FuelPrice), growth, IntArg(args, "start", (int)rules.StartingMoney),
            Math.Min(IntArg(args, "fuel", (int)rules.StartingFuel), IntArg(args, "tank", RacePrizes.TankCapacity)),
            IntArg(args, "advert", 500), rules.FreeCashPerHour, IntArg(args, "upgrades", 10));
    }

    private static void PrintValues(Values v)
    {
        Console.WriteLine($"Values: fuel {v.FuelPrice} a unit, tank {v.Tank}, one unit back every {v.RefillMinutes} min; start {v.StartingMoney} and {v.StartingFuel} fuel; " +
                          $"adverts {v.AdvertReward} each, {v.AdvertsPerHour} an hour; upgrade growth {string.Join('/', v.Growth)}, " +
                          $"upgrades bought when one costs at most {v.UpgradeShare} % of the next car");
        Console.WriteLine($"  {"car",-10} {"price",8} {"win",7} {"loss",6} {"upgrades to 2 each",19}");
        for (int car = 0; car < Cars.All.Count; car++)
        {
            var entry = Cars.All[car];
            long two = Enumerable.Range(0, 4).Sum(k => entry.UpgradeBase * (1 + v.Growth[k]));
            Console.WriteLine($"  {entry.Name,-10} {entry.Price,8} {v.Table[car].Win,7} {v.Table[car].Loss,6} {two,19}");
        }
        Console.WriteLine($"  a day is four sittings of {SittingMinutes} min (from {string.Join(", ", Sittings.Select(m => $"{m / 60}:{m % 60:D2}"))}); a race takes {RaceOverheadSeconds:F0} s beside its run");
    }

    private static string? Arg(string[] args, string name) =>
        args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal)) is { } a ? a[(name.Length + 1)..] : null;

    private static int IntArg(string[] args, string name, int def) =>
        Arg(args, name) is { } s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;
}

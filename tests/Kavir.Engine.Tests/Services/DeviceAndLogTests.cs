/*
 * Checks the desktop device information, the console and file log, and the fakes that other tests
 * can lean on. The device and log tests work on real files in a temporary folder, and often build
 * a second instance on the same folder to show what was truly written. The last class drives the
 * scripted HTTP and random sources directly, since a wrong fake would make tests built on it
 * misleading.
 */
using Kavir.Engine.Services;

namespace Kavir.Engine.Tests.Services;

public class DesktopDeviceTests
{
    [Fact]
    public void The_identifier_is_made_once_and_kept_across_instances()
    {
        using var dir = new TempDir();

        var first = new DesktopDevice(dir.Path, null, "1.2.3");
        // The identifier is read before the second device is built, so the second has to find it
        // on disk and cannot make its own.
        var id = first.UniqueId;
        var second = new DesktopDevice(dir.Path, null, "1.2.3");

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, second.UniqueId);
        Assert.Equal(id, File.ReadAllText(first.IdPath).Trim());
        using var elsewhere = new TempDir();
        // A different folder must give a different identifier, which shows that it is not derived
        // from the machine.
        Assert.NotEqual(id, new DesktopDevice(elsewhere.Path, null, "1").UniqueId);
        Assert.Equal("1.2.3", second.AppVersion);
        Assert.Equal("", second.InstallerName);
    }

    [Fact]
    public void An_override_replaces_the_identifier_without_touching_the_kept_one()
    {
        using var dir = new TempDir();
        var kept = new DesktopDevice(dir.Path, null, "1").UniqueId;

        // The override is returned as given, without the 32 hex digit form that a made identifier
        // has. The next device built without one still finds the kept identifier, so the override
        // was not written over it.
        var other = new DesktopDevice(dir.Path, "player-two", "1");

        Assert.Equal("player-two", other.UniqueId);
        Assert.Equal(kept, new DesktopDevice(dir.Path, null, "1").UniqueId);
    }

    [Fact]
    public void A_damaged_identifier_file_is_kept_aside_and_a_new_identifier_made()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, DesktopDevice.IdFileName), "\0\0 not an id \0");
        var log = new MemoryLog();

        var device = new DesktopDevice(dir.Path, null, "1", log);

        Assert.Matches("^[0-9a-f]{32}$", device.UniqueId);
        // The bad content is set aside under a second name and the new identifier takes its place.
        // The last check builds another device to show that the replacement was saved, and would
        // not change at each start.
        Assert.True(File.Exists(device.IdPath + ".damaged"));
        Assert.Equal(device.UniqueId, new DesktopDevice(dir.Path, null, "1").UniqueId);
    }

    /// <summary>
    /// The capacity is a percentage, so 57 becomes 0.57, and a trailing newline is accepted. Text
    /// that is no number gives a level of 1, and a status outside the known words gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("57\n", "Charging\n", 0.57f, BatteryStatus.Charging)]
    [InlineData("100", "Full", 1f, BatteryStatus.Full)]
    [InlineData("12", "Discharging", 0.12f, BatteryStatus.Discharging)]
    [InlineData("80", "Not charging", 0.8f, BatteryStatus.NotCharging)]
    [InlineData("garbage", "Weird", 1f, BatteryStatus.Unknown)]
    public void The_battery_is_read_from_the_power_supply_folder(string capacity, string status, float level, BatteryStatus expected)
    {
        using var dir = new TempDir();
        var power = Path.Combine(dir.Path, "power");
        // A mains adapter sits beside the battery and has no capacity file, so the search must
        // pass over it.
        Directory.CreateDirectory(Path.Combine(power, "AC"));
        Directory.CreateDirectory(Path.Combine(power, "BAT0"));
        File.WriteAllText(Path.Combine(power, "BAT0", "capacity"), capacity);
        File.WriteAllText(Path.Combine(power, "BAT0", "status"), status);

        // The product name path points at nothing, which makes Model fall back to the machine
        // name.
        var device = new DesktopDevice(dir.Path, "x", "1", null, power, Path.Combine(dir.Path, "none"));

        Assert.Equal(level, device.BatteryLevel, 3);
        Assert.Equal(expected, device.BatteryStatus);
        Assert.Equal(Environment.MachineName, device.Model);
    }

    [Fact]
    public void A_machine_without_a_battery_reads_full()
    {
        using var dir = new TempDir();
        var power = Path.Combine(dir.Path, "power");
        Directory.CreateDirectory(Path.Combine(power, "AC"));
        var product = Path.Combine(dir.Path, "product_name");
        File.WriteAllText(product, "ThinkStation P3\n");

        var device = new DesktopDevice(dir.Path, "x", "1", null, power, product);

        // With only an adapter present the status is Full, unlike the Unknown of a battery whose
        // status cannot be understood.
        Assert.Equal(1f, device.BatteryLevel);
        Assert.Equal(BatteryStatus.Full, device.BatteryStatus);
        Assert.Equal("ThinkStation P3", device.Model);
    }
}

public class ConsoleFileLogTests
{
    [Fact]
    public void Lines_from_many_threads_reach_console_and_file_whole_with_level_and_time()
    {
        using var dir = new TempDir();
        var path = dir.File("logs/" + ConsoleFileLog.FileName);
        var console = new StringWriter();
        // The log must be disposed before the file is read, so that its lines are written out and
        // the file is released. StringWriter is not made for use from several threads, hence the
        // synchronized wrapper.
        using (var log = new ConsoleFileLog(path, TextWriter.Synchronized(console)))
        {
            Parallel.For(0, 200, i => ((ILog)log).Warn($"line {i} پیام"));
            ((ILog)log).Error("last");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(201, lines.Length);
        // The parallel lines may come in any order, so only their shape is checked. The error is
        // logged after the loop has returned and must therefore be last.
        Assert.All(lines[..200], l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z WARN  line \d+ پیام$", l));
        Assert.EndsWith("ERROR last", lines[200]);
        // WARN is followed by two spaces, so splitting yields an empty fourth item and puts the
        // number at index 5. Two hundred distinct numbers mean that none was lost or doubled.
        // Select is lazy, so Take stops before the shorter ERROR line, which has no index 5.
        Assert.Equal(200, lines.Select(l => l.Split(' ')[5]).Take(200).Distinct().Count());
        // Both outputs must hold the same lines in the same order, so a line has to reach the two
        // as one step.
        Assert.Equal(lines, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_the_console_only()
    {
        using var dir = new TempDir();
        var console = new StringWriter();
        // Opening a folder as a file fails, but the constructor must not throw, because logging
        // should not stop the program.
        using var log = new ConsoleFileLog(dir.Path, console);   // a folder, not a file

        log.Info("still works");

        Assert.Contains("still works", console.ToString());
    }
}

public class TestDoublesTests
{
    [Fact]
    public async Task A_held_fake_request_stays_in_flight_until_released()
    {
        var http = new FakeHttp();
        // Replies are used in the order they are queued: the held one answers the first request
        // and the text the second.
        var held = http.Hold();
        http.ReplyText("second");

        var first = http.PostFormAsync("http://game/", [new("user_id", "a"), new("action", "update_money")]);
        var second = await http.GetTextAsync("http://game/status");

        Assert.False(first.IsCompleted);
        Assert.Equal(1, http.InFlight);
        Assert.Equal("second", second.Text);
        // This has to come before the await below, which would otherwise wait forever.
        held.SetResult(HttpOutcome.Ok(200, "first"));
        Assert.Equal("first", (await first).Text);
        Assert.Equal(0, http.InFlight);
        Assert.Equal(["user_id", "action"], http.Requests[0].FieldNames);
        Assert.Equal("GET", http.Requests[1].Method);
        // With no reply left in the queue the fake answers with a network error and does not hang
        // or throw.
        Assert.Equal(HttpOutcomeKind.NetworkError, (await http.GetTextAsync("http://game/")).Kind);
    }

    [Fact]
    public void Scripted_random_hands_out_its_values_and_rejects_ones_outside_the_range()
    {
        // The type of each value matters: 42 and 100 are meant for whole-number ranges, 0.3 and 7
        // for fractional reads. The final 100 is there to be refused, as Range(1, 100) for
        // integers stops at 99.
        var random = new ScriptedRandom(0.3f, 42, 7f, 100);

        Assert.Equal(0.3f, random.Value);
        Assert.Equal(42, random.Range(1, 100));
        Assert.Equal(7f, random.Range(5f, 9f));
        Assert.Throws<InvalidOperationException>(() => random.Range(1, 100));
        Assert.Throws<InvalidOperationException>(() => random.Value);
        // Until this is set, running out of values is an error, so a test notices draws it did not
        // plan for. Afterwards they go to the seeded source.
        random.WhenEmpty = new SeededRandom(1);
        Assert.InRange(random.Range(5, 10), 5, 9);
    }

    [Fact]
    public void Seeded_random_repeats_for_one_seed_and_stays_in_range()
    {
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        // Both sources must be asked for the same kinds of value in the same order. One extra draw
        // on either side would shift the rest of its sequence.
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(1, 100);
            Assert.Equal(x, b.Range(1, 100));
            Assert.InRange(x, 1, 99);
            var f = a.Range(5f, 9f);
            Assert.Equal(f, b.Range(5f, 9f));
            Assert.InRange(f, 5f, 9f);
        }
        // An empty integer range gives its lower bound and does not throw.
        Assert.Equal(3, a.Range(3, 3));
    }
}

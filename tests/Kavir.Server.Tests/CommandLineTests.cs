/*
 * Starts the server as a separate dotnet process with command line arguments, and once in-process
 * through GameServer.StartAsync, to check start-up and the refusal of bad settings. Each test
 * names its own new folder under the temp path and leaves its creation to the server. The process
 * tests read the redirected output to learn the address or the error, then end the process and
 * delete the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Kavir.Server.Tests;

/// <summary>The server program as an operator starts it: --urls and --data-dir on the command line.</summary>
public class CommandLineTests
{
    [Fact]
    public async Task The_program_serves_on_the_given_address_with_a_WAL_database_in_the_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kavir-cli-" + Guid.NewGuid().ToString("N"));
        // Both streams are redirected, so both must also be read: a process that fills an unread
        // pipe blocks on its next write.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, so parallel runs do not collide; the real
        // address has to be read from the output.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kavir.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        try
        {
            // Without this option the rest of the test could run on the output reader's thread,
            // inside TrySetResult.
            var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            server.OutputDataReceived += (_, e) =>
            {
                // Data is null when the stream ends. TrySetResult tolerates a second matching
                // line, where SetResult would throw.
                if (e.Data != null && Regex.Match(e.Data, @"Now listening on: (http://127\.0\.0\.1:\d+)") is { Success: true } m)
                    address.TrySetResult(m.Groups[1].Value);
            };
            server.BeginOutputReadLine();
            // No handler is attached; this drains the error stream so the server cannot stall on
            // it.
            server.BeginErrorReadLine();
            string baseAddress = await address.Task.WaitAsync(TimeSpan.FromSeconds(60));

            using var http = new HttpClient();
            using var reply = await http.PostAsync(baseAddress + "/game",
                new FormUrlEncodedContent([new("user_id", "cli-player"), new("action", "get_user_info")]));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal(9, (await reply.Content.ReadAsStringAsync()).Split(';').Length);

            string db = Path.Combine(dir, "kavir.db");
            Assert.True(File.Exists(db));
            // Unpooled, so disposing closes the file and does not hold up deleting the folder. WAL
            // mode is stored in the database file, so this separate connection sees what the
            // server set.
            await using var c = new SqliteConnection($"Data Source={db};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", cmd.ExecuteScalar() as string);
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            // Kill does not wait. The files are released once the process has gone, so the delete
            // comes after this; a leftover lock is swallowed and does not hide the test's result.
            await server.WaitForExitAsync();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task ASettingThatDoesNotParseStopsTheStartNamingIt()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kavir-cli-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kavir.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dir,
                     "--Kavir:StartingMoney=25k" })
            psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        // Both reads start before the wait for exit, since a full pipe would keep the process from
        // ending.
        var stderr = server.StandardError.ReadToEndAsync();
        var stdout = server.StandardOutput.ReadToEndAsync();
        try
        {
            await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(1, server.ExitCode);
            Assert.Contains("Kavir:StartingMoney = \"25k\" is not a whole number", await stderr);
        }
        finally
        {
            // Still running here means the wait timed out, and the process must not outlive the
            // test.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("Kavir:TankCapacity", "ten", "is not a whole number")]
    [InlineData("Kavir:TankCapacity", "0", "is below 1")]
    [InlineData("Kavir:MessageCount", "99999999999", "is above")]
    [InlineData("Kavir:Store", "mysql", "is not sqlite or postgres")]
    [InlineData("Kavir:PublicAddress", "ftp://kavir.example", "is not an http or https address")]
    [InlineData("Kavir:TrustedProxies", "10.0.0.300", "is not an IP address")]
    [InlineData("Kavir:RateLimitScale", "fast", "is not a number")]
    public async Task BadSettingsAreNamedWithWhatIsWrong(string key, string value, string why)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kavir-cli-" + Guid.NewGuid().ToString("N"));
        // A second bad setting goes in with every case, to show that checking does not stop at the
        // first.
        var e = await Assert.ThrowsAsync<SettingsException>(() =>
            GameServer.StartAsync(dir, settings: new Dictionary<string, string?> { [key] = value, ["Kavir:LevelStep"] = "x" }));
        Assert.Contains($"{key} = \"{value}\" {why}", e.Message);
        Assert.Contains("Kavir:LevelStep", e.Message); // every bad setting at once
        // Settings are checked before the store is opened, so a refused start leaves no database
        // behind.
        Assert.False(File.Exists(Path.Combine(dir, "kavir.db")));
    }
}

/*
 * Checks from both ends that the key and vector belong to the build. One test runs the game
 * project's CheckTransferSettings target in a separate dotnet process with one property
 * overridden; the other compares the values the assembly carries with its defaults while an
 * environment variable offers a different key.
 */
using Kavir.Game.Account;

namespace Kavir.Game.Tests.Account;

/// <summary>The transfer cipher's key and vector are settings of the build: checked by the build, read from the assembly.</summary>
public class TransferSettingsTests
{
    [Theory]
    [InlineData("KavirTransferKey", "too short", false)]
    [InlineData("KavirTransferKey", "seventeen chars!!", false)]
    [InlineData("KavirTransferIv", "کلید-شانزده-حرفی", false)] // 16 characters, not 16 bytes
    [InlineData("KavirTransferIv", "Another_IV_16chr", true)]
    public void AMalformedTransferSettingStopsTheBuild(string property, string value, bool builds)
    {
        // Climbs from the test's output folder to the one holding Kavir.sln. The trailing
        // separator is trimmed because GetDirectoryName of "a/b/" gives "a/b", not the parent.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Kavir.sln"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // Separate list entries need no quoting, so a value with a space such as "too short" stays
        // one argument.
        foreach (var arg in new[] { "msbuild", Path.Combine(root, "src", "Kavir.Game", "Kavir.Game.csproj"),
                     "-t:CheckTransferSettings", "-nologo", "-v:q", $"-p:{property}={value}" })
            start.ArgumentList.Add(arg);
        using var run = System.Diagnostics.Process.Start(start)!;
        var output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
        run.WaitForExit();
        Assert.Equal(builds, run.ExitCode == 0);
        if (!builds) Assert.Contains(property + " must be 16 printable ASCII characters", output);
    }

    [Fact]
    public void TheKeyAndVectorComeFromTheBuildNotTheEnvironment()
    {
        // Environment variables are shared by the whole process, so the old value is put back even
        // when the assertion fails; null removes the variable again.
        var before = Environment.GetEnvironmentVariable(AESMAR.KeyName);
        try
        {
            Environment.SetEnvironmentVariable(AESMAR.KeyName, "Env_Key_16_chars");
            // This build names none, so it carries the project file's values.
            Assert.Equal((AESMAR.DefaultKey, AESMAR.DefaultIv), (AESMAR.K, AESMAR.I));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AESMAR.KeyName, before);
        }
    }
}

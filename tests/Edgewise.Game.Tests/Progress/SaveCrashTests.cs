using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Edgewise.Game.Progress;
using Edgewise.SaveCrasher;
using Xunit;
using Xunit.Abstractions;

namespace Edgewise.Game.Tests.Progress;

public sealed class SaveCrashTests : ProgressTestBase
{
    private const int Kills = 40;
    private readonly ITestOutputHelper _output;

    public SaveCrashTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// A child process stores records as fast as it can and is killed after a random number of stores (so at
    /// a moment somewhere in the store cycle), forty times over.
    /// After every kill the file must hold one whole record: the last one the child reported stored, or the
    /// one it was storing when it died. Never a mix, never half a file, never a recovery.
    /// </summary>
    [Fact]
    public void A_process_killed_while_storing_always_leaves_a_whole_record()
    {
        var crasher = CrasherPath();
        Assert.True(File.Exists(crasher), $"the crasher is not built at {crasher}");
        var random = new Random(2024);
        int newer = 0;
        int totalStores = 0;
        for (int round = 0; round < Kills; round++)
        {
            int firstSerial = round * 1_000_000 + 1;
            int lastStored = RunAndKill(crasher, firstSerial, random.Next(1, 200));
            Assert.True(lastStored >= firstSerial, $"round {round}: the child stored nothing before it was killed");
            totalStores += lastStored - firstSerial + 1;

            var onDisk = ReadStrict(SavePath); // throws if the file is not one whole JSON object
            int serial = CrashRecord.SerialOf(onDisk);
            Assert.True(serial == lastStored || serial == lastStored + 1,
                $"round {round}: the child last stored {lastStored}, the file holds {onDisk}");
            if (serial == lastStored + 1) newer++;
            if (File.Exists(BackupPath)) Assert.NotEqual(-1, CrashRecord.SerialOf(ReadStrict(BackupPath)));

            // And the game itself starts on it without having to recover anything.
            Restart();
            Assert.Equal(serial, CrashRecord.SerialOf(SaveLoadManager.data));
            Assert.Empty(Host.LogLines);
        }
        Assert.Empty(Directory.GetFiles(DataDir, "*.bad-*"));
        _output.WriteLine($"{Kills} kills, {totalStores} stores acknowledged, {newer} kills landed after a store finished but before its report");
    }

    private int RunAndKill(string crasher, int firstSerial, int storesBeforeKill)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(crasher);
        start.ArgumentList.Add(DataDir);
        start.ArgumentList.Add(firstSerial.ToString(CultureInfo.InvariantCulture));

        int lastStored = -1;
        using var enough = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
            Volatile.Write(ref lastStored, n);
            if (n >= firstSerial + storesBeforeKill - 1) enough.Set();
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(enough.Wait(TimeSpan.FromSeconds(20)), $"the crasher did not report {storesBeforeKill} stores");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(); // also drains what it printed before dying
        }
        return Volatile.Read(ref lastStored);
    }

    private static string CrasherPath() =>
        typeof(SaveCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "SaveCrasher").Value!;

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}

using System.Diagnostics;

namespace Edgewise.Bench;

/// <summary>
/// Runs a suite in a child process whose every method is the JIT's optimised code, the framework's too.
/// With tiered compilation off (the project's setting) the framework's precompiled code would otherwise
/// stay in use for good, and it cannot inline across into our code; a player's game, tiered, recompiles its
/// hot framework methods within the first seconds, so the precompiled code is set aside for the measurement.
/// </summary>
internal static class OptimisedRun
{
    private const string Variable = "DOTNET_ReadyToRun";

    public static int InChild(string suite, string[] args, Func<string[], int> run)
    {
        if (Environment.GetEnvironmentVariable(Variable) == "0") return run(args);
        string? self = Environment.ProcessPath;
        if (self == null) return run(args);
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        // Started as "dotnet Edgewise.Bench.dll", the host needs the assembly again in front of the suite.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(OptimisedRun).Assembly.Location);
        start.ArgumentList.Add(suite);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[Variable] = "0";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the bench could not start itself again");
        child.WaitForExit();
        return child.ExitCode;
    }
}

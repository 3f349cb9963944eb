using System.Diagnostics;

namespace Edgewise.Desktop.Tests;

/// <summary>Starts the built program as a player would (dotnet Edgewise.Desktop.dll), with the environment of the test run.</summary>
internal static class DesktopRun
{
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>A window test without a display has checked nothing, so it fails rather than passing quietly.</summary>
    public static void RequireDisplay() =>
        Xunit.Assert.True(HasDisplay, "no DISPLAY: the window tests open a real window; run them under xvfb-run -a");

    /// <summary>The program's dll as its own build wrote it (beside its deps and runtimeconfig files).</summary>
    public static string ProgramDll()
    {
        // bin/<Configuration>/<tfm>/ of this test project mirrors the program's own output folder.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, configuration = here.Parent!.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Edgewise.Desktop", "bin", configuration, tfm, "Edgewise.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Edgewise.Desktop.dll was not found above " + here.FullName);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        configure?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not exit within " + timeoutMs + " ms");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempFolder(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "edgewise-desktop-test-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

using Edgewise.Engine.Hosting;
using Edgewise.Game;

namespace Edgewise.Content.Check;

/// <summary>
/// The content check: loads every scene of the build, every template and every settings file the way the
/// game would, and prints every problem, one line each, so a broken level is found before a player meets it.
/// </summary>
public static class ContentCheck
{
    /// <summary>Checks <paramref name="contentRoot"/>; 0 when all is well, 1 with problems, 2 without a content folder.</summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        if (!File.Exists(Path.Combine(contentRoot, "build.json")))
        {
            output.WriteLine($"check: \"{contentRoot}\" has no build.json");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), "edgewise-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = new EngineRuntime(new EngineOptions { ContentRoot = contentRoot, DataPath = data, Platform = "check" }.WithGame());
            EngineRuntime.MakeCurrent(runtime);
            var problems = runtime.Content.CheckAll();
            foreach (var p in problems) output.WriteLine(OneLine(p.Message));
            int files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Count();
            output.WriteLine(problems.Count == 0
                ? $"check: {files} content files, no problems"
                : $"check: {files} content files, {problems.Count} {(problems.Count == 1 ? "problem" : "problems")}");
            return problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');
}

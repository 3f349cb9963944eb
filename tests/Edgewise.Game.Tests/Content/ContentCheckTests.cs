/*
 * Starts the content tool as a separate dotnet process and compares its exit code and printed
 * lines with what the given content should produce. Both tests go through RunCheck, one with the
 * repository's content and one with a damaged temporary copy, and both count the JSON files on
 * disk so the expected summary follows the content as it grows.
 */
using System.Diagnostics;
using System.Reflection;
using Xunit;

namespace Edgewise.Game.Tests.Content;

/// <summary>The content tool's check command, run as a person runs it, over the real content and broken copies.</summary>
public sealed class ContentCheckTests
{
    [Fact]
    public void The_games_own_content_passes_the_check()
    {
        var (code, lines) = RunCheck(ContentCopy.RepoContent());
        Assert.True(code == 0, string.Join("\n", lines));
        var files = Directory.GetFiles(ContentCopy.RepoContent(), "*.json", SearchOption.AllDirectories).Length;
        Assert.Equal(new[] { $"check: {files} content files, no problems" }, lines);
    }

    [Fact]
    public void A_broken_copy_gets_every_problem_reported_not_just_the_first()
    {
        using var copy = new ContentCopy();
        copy.Replace("settings/congratulations.json", "\"breakTime\": 1.5", "\"breakTime\": -0.3");
        copy.Write("settings/knives-order.json", "{ \"data\": null }");
        // The bad byte lands right after the opening brace, which is column 1, so the report must
        // say column 2.
        copy.BreakUtf8("templates/stain.template.json", "{");
        var files = Directory.GetFiles(copy.Root, "*.json", SearchOption.AllDirectories).Length;

        var (code, lines) = RunCheck(copy.Root);

        Assert.Equal(1, code);
        // Three problem lines and the closing summary, with no room for extra reports.
        Assert.Equal(4, lines.Count);
        Assert.Contains("settings/congratulations.json: field \"breakTime\": expected a time of 0 or more seconds, found -0.3", lines);
        Assert.Contains("settings/knives-order.json: field \"data\": expected a list, found null", lines);
        Assert.Contains("templates/stain.template.json: not valid UTF-8 text at line 1, column 2", lines);
        Assert.Equal($"check: {files} content files, 3 problems", lines[^1]);
    }

    private static (int Code, List<string> Lines) RunCheck(string root)
    {
        var tool = typeof(ContentCheckTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "ContentTool").Value!;
        Assert.True(File.Exists(tool), $"the content tool is not built at {tool}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", tool, "check", root }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the tool runs; if one were left unread, its pipe could fill,
        // the tool would block on writing and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the check did not finish");
        Assert.Equal("", stderr.Result);
        return (p.ExitCode, stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList());
    }
}

using System.Diagnostics;
using System.Text;
using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Game;
using Edgewise.Game.Tests.Content;
using Xunit;
using Xunit.Abstractions;

namespace Edgewise.Proof.Tests.Fuzz;

/// <summary>
/// Every content file of the game, broken in each way <see cref="BrokenInputs"/> knows, in a copy of content/:
/// loading must end with the game's own content error naming a file, or load fine; any other exception, or a
/// content error that only wraps an unexpected one, fails with the input that caused it.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    /// <summary>The content files, in groups small enough that each group is one test case.</summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var root = ContentCopy.RepoContent();
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        foreach (var f in files) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_broken_content_file_ends_in_a_content_error_naming_a_file_never_a_crash(string file)
    {
        using var copy = new ContentCopy();
        var real = File.ReadAllBytes(copy.PathOf(file));
        var reach = Reach(copy.Root, file);
        var faults = new List<string>();
        int cases = 0, refused = 0;
        var watch = Stopwatch.StartNew();
        foreach (var (name, bytes) in BrokenInputs.Of(real, seed: file.Length))
        {
            cases++;
            File.WriteAllBytes(copy.PathOf(file), bytes);
            var fault = Load(copy.Root, reach, out bool wasRefused);
            if (wasRefused) refused++;
            if (fault != null) faults.Add($"{file}, {name}: {fault}");
        }
        File.WriteAllBytes(copy.PathOf(file), real);
        output.WriteLine($"{file}: {cases} broken inputs, {refused} refused, loaded through {reach}, {watch.ElapsedMilliseconds} ms");
        Assert.True(faults.Count == 0, $"{faults.Count} of {cases} broken inputs ended badly:\n" + string.Join("\n", faults.Take(20)));
        // The corpus really breaks things: a file nobody reads would make this test prove nothing.
        Assert.True(refused > 0, $"none of the {cases} broken versions of {file} was refused; is it read at all?");
    }

    private const string CheckEverything = "the whole content check";

    /// <summary>The build scene whose load reads <paramref name="file"/>, or the whole check when none does.</summary>
    private static string Reach(string root, string file)
    {
        if (file == BuildList.FileName) return file;
        using var host = new HeadlessHost(root, setup: GameSetup.WithGame);
        var scenes = host.Runtime.Content.Build.Scenes;
        foreach (var scene in scenes)
        {
            if (scene == file) return scene;
        }
        foreach (var scene in scenes)
        {
            using var probe = new HeadlessHost(root, setup: GameSetup.WithGame);
            probe.LoadSceneFile(scene);
            if (probe.Runtime.Content.Assets.LoadedPaths.Contains(file)) return scene;
        }
        return CheckEverything;
    }

    /// <summary>Null when the load ended as it should (fine, or the game's own error); otherwise what went wrong.</summary>
    private static string? Load(string root, string reach, out bool refused)
    {
        refused = false;
        try
        {
            using var host = new HeadlessHost(root, setup: GameSetup.WithGame);
            if (reach == BuildList.FileName)
            {
                // What the program reads first, then the first level the way the loader goes on to it.
                _ = host.Runtime.Content.Build.Count;
                host.Start(1);
            }
            else if (reach == CheckEverything)
            {
                var problems = host.Runtime.Content.CheckAll();
                refused = problems.Count > 0;
                foreach (var p in problems)
                    if (Unclear(p) is { } why) return why;
            }
            else host.LoadSceneFile(reach);
            return null;
        }
        catch (ContentException e)
        {
            refused = true;
            return Unclear(e);
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} escaped: {OneLine(e.ToString())}";
        }
    }

    /// <summary>A content error is clear when it names a content file and is not a stray exception relabelled.</summary>
    private static string? Unclear(ContentException e)
    {
        if (string.IsNullOrEmpty(e.File) || !e.Message.StartsWith(e.File + ": ", StringComparison.Ordinal))
            return "a content error that names no file: " + e.Message;
        for (Exception? inner = e.InnerException; inner != null; inner = inner.InnerException)
            if (inner is not (ContentException or ContentProblem or System.Text.Json.JsonException or IOException or UnauthorizedAccessException or FormatException))
                return $"a content error over a stray {inner.GetType().Name}: {e.Message} | {OneLine(inner.ToString())}";
        if (e.Message.Contains('\n')) return "a content error of more than one line: " + e.Message;
        return null;
    }

    private static string OneLine(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (var line in s.Split('\n').Take(6)) b.Append(line.Trim()).Append(" | ");
        return b.ToString();
    }
}

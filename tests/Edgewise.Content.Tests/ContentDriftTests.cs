/*
 * Holds the committed content against what the tool's commands write, using one GeneratedContent
 * that xUnit shares among the tests of this class. The checks run both ways: each written file
 * must be committed with the same content, and each committed model or sprite must have a command
 * that writes it.
 */
using Xunit;

namespace Edgewise.Content.Tests;

/// <summary>Content the tool makes cannot drift from the code that makes it: what is committed is what the tool writes now.</summary>
public sealed class ContentDriftTests : IClassFixture<GeneratedContent>
{
    private readonly GeneratedContent _generated;

    public ContentDriftTests(GeneratedContent generated) => _generated = generated;

    [Fact]
    public void Every_command_of_the_tool_runs_and_writes_inside_the_content_folder()
    {
        // Without this, a run of no commands would pass, having no failures.
        Assert.NotEmpty(_generated.Commands);
        Assert.True(_generated.Failures.Count == 0, string.Join("\n", _generated.Failures));
    }

    [Fact]
    public void Every_file_the_tool_writes_is_committed_as_the_tool_writes_it()
    {
        Assert.NotEmpty(_generated.WrittenBy);
        // Problems are gathered rather than asserted one by one, so a single run lists them all.
        var problems = new List<string>();
        foreach (var (rel, command) in _generated.WrittenBy)
        {
            var committed = Path.Combine(_generated.Committed, rel);
            if (!File.Exists(committed))
            {
                problems.Add($"{rel}: made by \"{command}\" but not committed");
                // Reading the missing file below would throw and hide the remaining problems.
                continue;
            }
            var why = ContentComparison.Difference(File.ReadAllBytes(committed), File.ReadAllBytes(Path.Combine(_generated.Root, rel)), rel);
            if (why != null) problems.Add($"{rel}: {why}; run \"{command}\" again and commit what it writes");
        }
        Assert.True(problems.Count == 0, "committed content differs from what the tool makes:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData("models")]
    [InlineData("sprites")]
    public void Every_committed_model_and_picture_is_one_the_tool_still_makes(string folder)
    {
        // Models and pictures come only from the tool; one it no longer makes is left over from older code.
        var root = Path.Combine(_generated.Committed, folder);
        // GetFiles would throw on a missing folder; this fails with a clearer message.
        Assert.True(Directory.Exists(root), $"content/{folder} is missing");
        var stale = new List<string>();
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            // WrittenBy is looked up with forward slashes, so "models\a.glb" on Windows has to
            // become "models/a.glb" or it would count as stale.
            var rel = Path.GetRelativePath(_generated.Committed, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!_generated.WrittenBy.ContainsKey(rel)) stale.Add(rel);
        }
        Assert.True(stale.Count == 0, "committed but made by no command: " + string.Join(", ", stale));
    }
}

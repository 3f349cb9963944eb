namespace Edgewise.Content.Tests;

/// <summary>
/// Every command of the content tool, run once over a scratch copy of the committed content folder: the
/// copy gives the commands that read content (the level scenes' tracks, the builder record) the committed
/// inputs, and what they write lands beside the committed files, to be compared with them.
/// </summary>
public sealed class GeneratedContent : IDisposable
{
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "edgewise-generated-" + Guid.NewGuid().ToString("N"));

    public GeneratedContent()
    {
        Committed = ToolRun.RepoContent();
        Root = Path.Combine(_scratch, "content");
        CopyTree(Committed, Root);
        Commands = ToolRun.Commands();
        foreach (var command in Commands)
        {
            var run = ToolRun.Run(command, Root);
            if (run.ExitCode != 0) Failures.Add($"{command} failed with {run.ExitCode}: {run.Errors}");
            // A command that writes nothing (the check) runs all the same: it then checks the regenerated copy.
            foreach (var rel in Written(run.Output, command)) WrittenBy[rel] = command;
        }
    }

    /// <summary>The committed content folder of the repository.</summary>
    public string Committed { get; }

    /// <summary>The scratch copy the commands wrote into.</summary>
    public string Root { get; }

    public List<string> Commands { get; }

    /// <summary>Each file the tool wrote, relative to the content folder with '/' between folders, and the last command that wrote it.</summary>
    public SortedDictionary<string, string> WrittenBy { get; } = new(StringComparer.Ordinal);

    public List<string> Failures { get; } = new();

    private IEnumerable<string> Written(string output, string command)
    {
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (!line.StartsWith("wrote ", StringComparison.Ordinal)) continue;
            var full = Path.GetFullPath(line["wrote ".Length..]);
            if (!full.StartsWith(root, StringComparison.Ordinal))
            {
                Failures.Add($"{command} wrote outside the content folder it was given: {full}");
                continue;
            }
            yield return full[root.Length..].Replace(Path.DirectorySeparatorChar, '/');
        }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
    }
}

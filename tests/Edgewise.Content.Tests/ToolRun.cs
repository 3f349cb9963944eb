using System.Reflection;

namespace Edgewise.Content.Tests;

/// <summary>
/// The content tool run in this process through its own entry point, exactly as the command line runs it,
/// with what it prints captured. The tests of this project run one at a time, so swapping the console is safe.
/// </summary>
public static class ToolRun
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(params string[] args)
    {
        var entry = Assembly.Load("Edgewise.Content").EntryPoint
            ?? throw new InvalidOperationException("the content tool has no entry point");
        var output = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            var code = entry.Invoke(null, new object[] { args });
            return new Result(code is int c ? c : 0, output.ToString(), errors.ToString());
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            return new Result(-1, output.ToString(), errors + e.InnerException.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>The commands the tool's usage lists, in the order it lists them.</summary>
    public static List<string> Commands()
    {
        var help = Run("help");
        if (help.ExitCode != 0) throw new InvalidOperationException("the content tool's help failed: " + help.Errors);
        var commands = new List<string>();
        foreach (var line in help.Output.Split('\n'))
        {
            // Usage lines read "  name    what it writes".
            if (!line.StartsWith("  ", StringComparison.Ordinal) || line.Length < 3 || line[2] == ' ') continue;
            var rest = line.AsSpan(2);
            int end = rest.IndexOf(' ');
            commands.Add((end < 0 ? rest : rest[..end]).ToString());
        }
        return commands;
    }

    public static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}

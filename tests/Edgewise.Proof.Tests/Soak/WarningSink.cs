using Edgewise.Engine.Services;

namespace Edgewise.Proof.Tests.Soak;

/// <summary>Keeps every warning and error the game logs.</summary>
public sealed class WarningSink : ILogSink
{
    public List<string> Lines { get; } = new();

    public void Write(LogLevel level, string line)
    {
        if (level != LogLevel.Info) Lines.Add($"{level}: {line}");
    }
}

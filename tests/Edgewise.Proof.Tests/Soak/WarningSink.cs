using Edgewise.Engine.Services;

namespace Edgewise.Proof.Tests.Soak;

/// <summary>
/// Keeps every warning and error the game logs, but for the one start-up line a host without the phone's
/// platform services is known to give (the ad-mediation start, once); that one is counted apart.
/// </summary>
public sealed class WarningSink : ILogSink
{
    private const string NoAdService = "SDK start-up stopped: System.InvalidOperationException: no ad-mediation service on this platform";

    public List<string> Lines { get; } = new();

    public int NoPlatformServices { get; private set; }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) return;
        if (level == LogLevel.Error && line.StartsWith(NoAdService, StringComparison.Ordinal)) NoPlatformServices++;
        else Lines.Add($"{level}: {line}");
    }
}

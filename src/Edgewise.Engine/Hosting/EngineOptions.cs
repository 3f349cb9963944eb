using Edgewise.Engine.Services;

namespace Edgewise.Engine.Hosting;

/// <summary>Where a runtime finds its content and keeps its files.</summary>
public sealed record EngineOptions
{
    /// <summary>The content folder (the one holding build.json).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The persistent data folder for progress and logs.</summary>
    public required string DataPath { get; init; }

    /// <summary>Debug controls (test keys and the like) are on in debug builds or when this is set.</summary>
    public bool DebugControls { get; init; }

    /// <summary>Seeds the shared generator for a repeatable run; unseeded when null.</summary>
    public int? RandomSeed { get; init; }

    public string Platform { get; init; } = "desktop";

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>
    /// The game's own systems, made once when the runtime is built and run after the engine's, in this order.
    /// </summary>
    public IReadOnlyList<Func<EngineSystem>> Systems { get; init; } = Array.Empty<Func<EngineSystem>>();
}

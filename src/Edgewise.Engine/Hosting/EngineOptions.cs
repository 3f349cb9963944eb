using System.Reflection;
using Edgewise.Engine.Content;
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

    /// <summary>The local date and time, for names and stamps that people read; tests give a fixed one.</summary>
    public Func<DateTime> WallClock { get; init; } = () => DateTime.Now;

    /// <summary>
    /// The game's own systems, made once when the runtime is built and run after the engine's, in this order.
    /// </summary>
    public IReadOnlyList<Func<EngineSystem>> Systems { get; init; } = Array.Empty<Func<EngineSystem>>();

    /// <summary>
    /// The assemblies, besides the engine's, whose types content may name (the game's components and records).
    /// A host's <c>[StaticReset]</c> pass covers them too.
    /// </summary>
    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>Asset loaders asked before the engine's own (models, sprites, templates, then settings records).</summary>
    public IReadOnlyList<IAssetLoader> AssetLoaders { get; init; } = Array.Empty<IAssetLoader>();
}

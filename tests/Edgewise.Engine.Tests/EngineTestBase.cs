/*
 * Gives each derived test a fresh headless host over the content folder beside the test binaries
 * and disposes it afterwards; the static members let other tests build hosts with the same content
 * and component types.
 */
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Tests;

public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase() => Host = NewHost();

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The test content names this assembly's components.</summary>
    public static EngineOptions WithTestComponents(EngineOptions options) =>
        options with { ContentAssemblies = [.. options.ContentAssemblies, typeof(EngineTestBase).Assembly] };

    public static HeadlessHost NewHost() => new(ContentRoot, setup: WithTestComponents);

    protected HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
}

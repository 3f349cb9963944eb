using Edgewise.Engine.Hosting;
using Edgewise.Engine.Services;

namespace Edgewise.Engine.Tests;

public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        GameAssemblies.Add(typeof(EngineTestBase).Assembly);
        Host = new HeadlessHost(ContentRoot);
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    protected HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
}

using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Builds every template file under content/ (<c>*.template.json</c>, in path order) once, detached, as the
    /// first load that names it would: read, every field bound and every content check run, nothing woken. For a
    /// host to call at launch, while nothing else uses this runtime: the first level's build then finds its
    /// templates, the assets they name and the code that binds them ready instead of meeting each for the first
    /// time inside the load; one whose file changes before that load is read anew then. Stops between two templates once <paramref name="stop"/> is cancelled. A template
    /// that does not fit is left as it was for the load that names it, which reports it as ever.
    /// </summary>
    /// <returns>How many templates were built.</returns>
    public int BuildTemplatesAhead(CancellationToken stop)
    {
        var files = new List<string>();
        try
        {
            foreach (var full in Directory.EnumerateFiles(Assets.Root, "*.template.json", SearchOption.AllDirectories))
                files.Add(Path.GetRelativePath(Assets.Root, full).Replace(Path.DirectorySeparatorChar, '/'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        files.Sort(StringComparer.Ordinal);
        int built = 0;
        _runtime.BecomeCurrent();
        var outer = _runtime.EnterScope();
        try
        {
            Assets.ReadingAhead(() =>
            {
                // A template that waits for a model still being read is tried again after the others.
                var again = new List<string>();
                foreach (var path in files)
                {
                    if (stop.IsCancellationRequested) return;
                    if (TryBuildAhead(path)) built++;
                    else again.Add(path);
                }
                foreach (var path in again)
                {
                    if (stop.IsCancellationRequested) return;
                    if (TryBuildAhead(path)) built++;
                }
            });
        }
        finally { EngineRuntime.LeaveScope(outer); }
        return built;
    }

    private bool TryBuildAhead(string path)
    {
        try
        {
            Assets.Load<Template>(path).EnsureFits();
            return true;
        }
        // Whatever is wrong with it (or still being read for it) is met again, and reported, by the load that names it.
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }
}

namespace Edgewise.Desktop.Platform;

/// <summary>Where the F12 screenshots go: the user's pictures folder when there is one, else the data folder.</summary>
public static class ScreenshotFolder
{
    public static string Choose(string dataDir, string? pictures) =>
        !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures) ? pictures : dataDir;

    /// <summary>The path as the message shows it: the home folder written as "~".</summary>
    public static string Short(string path, string? home)
    {
        if (string.IsNullOrEmpty(home)) return path;
        var h = home.TrimEnd('/');
        return path.StartsWith(h + "/", StringComparison.Ordinal) ? "~" + path[h.Length..] : path;
    }
}

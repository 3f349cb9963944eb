using Raylib_cs;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Saves what the window shows as a PNG. Called after drawing and before EndDrawing; raylib's own
/// TakeScreenshot drops the folder of the path, so the frame is read back and exported here.
/// </summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    /// <summary>A fresh file name in <paramref name="folder"/> for the F12 key.</summary>
    public static string NextPath(string folder) =>
        Path.Combine(folder, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
}

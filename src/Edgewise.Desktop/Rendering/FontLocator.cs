using System.Diagnostics;

namespace Edgewise.Desktop.Rendering;

/// <summary>Asks fontconfig (fc-match) for the game's bold sans; null when fontconfig or the font is missing.</summary>
public static class FontLocator
{
    public const string Pattern = "DejaVu Sans:bold";

    public static string? Find(string pattern = Pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (p.ExitCode != 0 || path.Length == 0 || !File.Exists(path)) return null;
            // fontconfig answers with its best match even for a missing family; only TrueType/OpenType files load.
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

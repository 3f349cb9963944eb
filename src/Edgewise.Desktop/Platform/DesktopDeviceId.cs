using System.Security.Cryptography;
using System.Text;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// The device's identifier on desktop: a hash of the system's machine id (never the id itself), or, where there
/// is none, of the user and host names.
/// </summary>
public static class DesktopDeviceId
{
    public static string Read()
    {
        string source = "";
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path)) source = File.ReadAllText(path).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (source.Length > 0) break;
        }
        if (source.Length == 0) source = Environment.UserName + "@" + Environment.MachineName;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("edgewise-device:" + source));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}

using System.Runtime.InteropServices;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// SIGTERM and SIGINT (a logout, Ctrl+C, a service manager) ask the program to close like the window's close
/// button does: the loop sees <see cref="Requested"/>, the log is flushed, the exit code is 0.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _requested;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The name of the signal that asked to close, or null.</summary>
    public string? Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        // The default would end the process at once, skipping the close; the loop ends it instead.
        context.Cancel = true;
        _requested = context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

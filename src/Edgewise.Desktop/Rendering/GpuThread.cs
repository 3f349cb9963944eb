namespace Edgewise.Desktop.Rendering;

/// <summary>
/// The thread that owns the window's GL context. A scene load stage may run on a worker while the window holds
/// its picture; anything that would reach the GPU from there is a fault, caught here rather than left to the
/// driver (which would draw nothing, or crash, depending on the machine).
/// </summary>
public sealed class GpuThread
{
    private readonly int _owner = Environment.CurrentManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _owner;

    /// <summary>Throws when called anywhere but on the owning thread.</summary>
    public void Check(string what)
    {
        if (Environment.CurrentManagedThreadId != _owner)
            throw new InvalidOperationException($"{what} reached the GPU from thread {Environment.CurrentManagedThreadId}, not the window's thread {_owner}: GPU work belongs to the window's thread");
    }
}

using Edgewise.Engine.Services;

namespace Edgewise.Game.Sdk;

/// <summary>
/// The SDK's event queue. Level events go straight to analytics through the integration object, so all the
/// launcher needs of it is a prepared, empty queue once per run.
/// </summary>
public static class TavrelEventQueue
{
    private static readonly Queue<string> Pending = new();
    private static bool _initialized;

    public static bool IsInitialized => _initialized;

    public static int Count => Pending.Count;

    public static void InitilizeEventQueue()
    {
        Pending.Clear();
        _initialized = true;
    }

    [StaticReset]
    internal static void ResetStatic()
    {
        Pending.Clear();
        _initialized = false;
    }
}

namespace Edgewise.Game.Sdk;

/// <summary>The integrator's way to start the SDK when it is set to start by hand.</summary>
public static class TavrelManualStart
{
    public static void StartSDK() => Launcher().StartSDK();

    public static void StartSDK(string uuid) => Launcher().StartSDK(uuid);

    private static TavrelLauncher Launcher() =>
        TavrelLauncher.instance ?? throw new InvalidOperationException("no TavrelLauncher is running; place one in the loader scene");
}

using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>The desktop's social SDK: no network to talk to; it logs its start and each activation.</summary>
public sealed class LoggingSocialSdk(Action<string> log) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Initialize(Action onComplete)
    {
        IsInitialized = true;
        log("social SDK: started");
        onComplete();
    }

    public void ActivateApp()
    {
        Activations++;
        log("social SDK: app activated");
    }
}

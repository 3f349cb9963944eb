namespace Edgewise.Game.Platform;

/// <summary>The social SDK: initialised once, then told each time the app becomes active.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="onComplete"/> runs when it is ready.</summary>
    void Initialize(Action onComplete);

    void ActivateApp();
}

namespace Edgewise.Game.Sdk;

public sealed partial class TavrelLauncher
{
    // Each event starts out holding a callback that does nothing, so raising it never finds it empty. The
    // accessors swap the whole callback list with compare-and-swap, so they are safe from any thread.
    private static readonly Action NoInit = static () => { };
    private static readonly Action<ConsentValue> NoConsent = static _ => { };
    private static readonly Action<string, int> NoRemoteConfig = static (_, _) => { };

    private static Action _onTavrelInitialized = NoInit;
    private static Action<ConsentValue> _onTavrelInitializedWithConsentStatus = NoConsent;
    private static Action<string, int> _onRemoteConfigRecived = NoRemoteConfig;

#pragma warning disable IDE1006 // the SDK's own event names
    /// <summary>Raised once the start-up has run to its end.</summary>
    public static event Action m_OnTavrelInitialized
    {
        add => Swap(ref _onTavrelInitialized, value, adding: true, NoInit);
        remove => Swap(ref _onTavrelInitialized, value, adding: false, NoInit);
    }

    /// <summary>Raised just before <see cref="m_OnTavrelInitialized"/>: accepted after a yes, none otherwise.</summary>
    public static event Action<ConsentValue> m_OnTavrelInitializedWithConsentStatus
    {
        add => Swap(ref _onTavrelInitializedWithConsentStatus, value, adding: true, NoConsent);
        remove => Swap(ref _onTavrelInitializedWithConsentStatus, value, adding: false, NoConsent);
    }

    /// <summary>Raised with the A/B group and test when the remote configuration handed some out.</summary>
    public static event Action<string, int> m_OnRemoteConfigRecived
    {
        add => Swap(ref _onRemoteConfigRecived, value, adding: true, NoRemoteConfig);
        remove => Swap(ref _onRemoteConfigRecived, value, adding: false, NoRemoteConfig);
    }
#pragma warning restore IDE1006

    private static void Swap<T>(ref T field, T? value, bool adding, T empty) where T : Delegate
    {
        if (value == null) return;
        while (true)
        {
            var current = Volatile.Read(ref field);
            var next = (T?)(adding ? Delegate.Combine(current, value) : Delegate.Remove(current, value)) ?? empty;
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, current), current)) return;
        }
    }

    private static void ResetEvents()
    {
        _onTavrelInitialized = NoInit;
        _onTavrelInitializedWithConsentStatus = NoConsent;
        _onRemoteConfigRecived = NoRemoteConfig;
    }
}

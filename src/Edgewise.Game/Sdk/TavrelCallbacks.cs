using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Sdk;

/// <summary>The SDK's callback hub: one object outliving scene loads that passes the app's pause and resume on.</summary>
public sealed class TavrelCallbacks : Component
{
    private static TavrelCallbacks? _instance;

    public static TavrelCallbacks? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>Raised with true when the app pauses and false when it resumes.</summary>
    public event Action<bool>? ApplicationPaused;

    public static TavrelCallbacks CreateInstance()
    {
        if (Instance is { } existing) return existing;
        var obj = SceneObject.Create(nameof(TavrelCallbacks));
        obj.KeepAcrossSceneLoads();
        _instance = obj.AddComponent<TavrelCallbacks>();
        return _instance;
    }

    [StaticReset]
    internal static void ResetStatic() => _instance = null;

    protected override void OnApplicationPause(bool paused) => ApplicationPaused?.Invoke(paused);

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}

using Edgewise.Engine.Hosting;
using Edgewise.Engine.Services;
using Edgewise.Game.Platform;

namespace Edgewise.Game.Sdk;

/// <summary>
/// The SDK's stored data: the anonymous user record, read from the data folder on first use. A first launch (no
/// usable record) makes a new one with a fresh id; it reaches the disk with <see cref="SaveAnonUserData"/>.
/// </summary>
public static class ExternalData
{
    private static AnonymusUserData? _user;
    private static bool _loaded;
    private static bool _firstLaunch;

    /// <summary>The anonymous user record; null only when it was dropped (see <see cref="ForgetUserData"/>).</summary>
    public static AnonymusUserData? AnonUserData
    {
        get
        {
            EnsureLoaded();
            return _user;
        }
    }

    /// <summary>True when this run found no stored record of its own.</summary>
    public static bool IsFirstLaunch
    {
        get
        {
            EnsureLoaded();
            return _firstLaunch;
        }
    }

    /// <summary>Stores the record; a failed write is logged and the next save tries again.</summary>
    public static void SaveAnonUserData()
    {
        EnsureLoaded();
        if (_user == null) return;
        var path = AnonUserStore.PathIn(Application.PersistentDataPath);
        try { AnonUserStore.Save(path, _user, DeviceId()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SDK user data: could not write \"{path}\" ({e.Message}); the previous file is kept");
        }
    }

    /// <summary>Makes the record with the given id (keeping the stored consent when the id is the same) and returns it.</summary>
    public static AnonymusUserData CreateUserDataWithCustomID(string uuid)
    {
        ArgumentException.ThrowIfNullOrEmpty(uuid);
        EnsureLoaded();
        var consent = _user != null && _user.m_uuid == uuid ? _user.m_consentSatus : ConsentValue.none;
        _user = new AnonymusUserData(uuid, consent);
        return _user;
    }

    /// <summary>Drops the record in memory, as an SDK that lost its storage would.</summary>
    internal static void ForgetUserData()
    {
        EnsureLoaded();
        _user = null;
    }

    [StaticReset]
    internal static void ResetStatic()
    {
        _user = null;
        _loaded = false;
        _firstLaunch = false;
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = AnonUserStore.PathIn(Application.PersistentDataPath);
        _user = AnonUserStore.Load(path, DeviceId(), out var problem);
        if (problem != null) Log.Warning($"SDK user data \"{path}\" cannot be used ({problem}); a new anonymous user starts");
        if (_user != null) return;
        _firstLaunch = true;
        _user = new AnonymusUserData(Guid.NewGuid().ToString("N"));
    }

    private static string DeviceId() =>
        EngineRuntime.HasCurrent && EngineRuntime.Current.FindSystem<SdkServices>() is { } services ? services.DeviceId : "";
}

using Edgewise.Engine.Services;

namespace Edgewise.Game.Progress;

/// <summary>One saved record and the file it lives in.</summary>
public sealed class SaveLoadInfo<T> where T : struct, IInitializable<T>
{
#pragma warning disable IDE1006 // the game's design names this constant
    public const string fileName = "Saved Progress Data";
#pragma warning restore IDE1006

    /// <summary>The record in memory.</summary>
    public T data;

    /// <summary>Full path of the file, in the persistent data folder.</summary>
    public readonly string saveDataPath;

    /// <summary>False until the record was read from the file or written to it.</summary>
    public bool hasSave;

    public SaveLoadInfo()
    {
        saveDataPath = Path.Combine(Application.PersistentDataPath, fileName + ".json");
        data = default(T).Init();
    }
}

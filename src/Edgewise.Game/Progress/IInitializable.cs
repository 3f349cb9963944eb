namespace Edgewise.Game.Progress;

/// <summary>A record that can fill in its own defaults.</summary>
public interface IInitializable<T>
{
    /// <summary>Returns the record with its defaults filled in.</summary>
    T Init();
}

/*
 * Hands each call to the pools of whichever runtime is current at that moment.
 */
using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Services;

/// <summary>The current runtime's object pools, for game code.</summary>
public static class Pools
{
    public static SceneObject Take(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineRuntime.Current.Pools.Take(name, position, rotation, parent);

    /// <summary>
    /// Once its pool is unregistered, an object gets false here and stays active.
    /// </summary>
    public static bool Return(SceneObject obj) => EngineRuntime.Current.Pools.Return(obj);
}

using Edgewise.Engine.Scenes;

namespace Edgewise.Game;

/// <summary>
/// The one wording for a level that lacks a singleton a component needs, so a broken level fails where the
/// component starts, naming both, rather than later with a null reference.
/// </summary>
public static class LevelSingletons
{
    public static InvalidOperationException Missing(Component who, string singleton) =>
        new($"{who.GetType().Name} on \"{who.SceneObject.Transform.Path}\" needs a {singleton} in the level");
}

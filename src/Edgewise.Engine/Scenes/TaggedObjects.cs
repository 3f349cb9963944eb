using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Scenes;

/// <summary>Finds objects by their tag across the loaded scenes.</summary>
public static class TaggedObjects
{
    /// <summary>The first active object tagged <paramref name="tag"/>, persistent objects first, then the active scene's; null when none.</summary>
    public static SceneObject? FindActive(EngineRuntime runtime, string tag)
    {
        var scenes = runtime.Scenes;
        return FindIn(scenes.PersistentScene, tag) ?? FindIn(scenes.ActiveScene, tag);
    }

    private static SceneObject? FindIn(Scene scene, string tag)
    {
        for (int i = 0; i < scene.RootCount; i++)
            if (FindIn(scene.GetRoot(i).Transform, tag) is { } found) return found;
        return null;
    }

    private static SceneObject? FindIn(Transform t, string tag)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.CompareTag(tag)) return o;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindIn(t.GetChild(i), tag) is { } found) return found;
        return null;
    }
}

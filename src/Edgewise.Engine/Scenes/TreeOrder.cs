namespace Edgewise.Engine.Scenes;

/// <summary>
/// Hierarchy order (the persistent objects first, then the active scene's; a parent before its children, and
/// siblings as they are listed) found for two objects by walking up from them, rather than by numbering the
/// whole tree: a start batch compares a handful of objects, while the tree holds thousands.
/// </summary>
internal static class TreeOrder
{
    /// <summary>
    /// True when <paramref name="o"/> hangs from a root of the persistent or the active scene, which is where
    /// numbering the tree would reach it. Objects destroyed on the way keep their parent but left its children.
    /// </summary>
    public static bool Reachable(SceneObject o, SceneSet scenes)
    {
        if (o.IsDestroyed) return false;
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        var root = t.SceneObject;
        var scene = root.Scene;
        return (scene == scenes.PersistentScene || scene == scenes.ActiveScene) && scene.RootIndex(root) >= 0;
    }

    /// <summary>Negative when <paramref name="a"/> comes first in hierarchy order; both must be <see cref="Reachable"/>.</summary>
    public static int Compare(SceneObject a, SceneObject b, SceneSet scenes)
    {
        if (a == b) return 0;
        var x = a.Transform;
        var y = b.Transform;
        int dx = Depth(x), dy = Depth(y);
        while (dx > dy) { x = x.Parent!; dx--; }
        while (dy > dx) { y = y.Parent!; dy--; }
        // One above the other: the parent comes first.
        if (x == y) return Depth(a.Transform) < Depth(b.Transform) ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        var parent = x.Parent;
        if (parent != null) return parent.ChildList.IndexOf(x).CompareTo(parent.ChildList.IndexOf(y));
        var sceneX = x.SceneObject.Scene!;
        var sceneY = y.SceneObject.Scene!;
        if (sceneX != sceneY) return sceneX == scenes.PersistentScene ? -1 : 1;
        return sceneX.RootIndex(x.SceneObject).CompareTo(sceneX.RootIndex(y.SceneObject));
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }
}

using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Obstacles;

/// <summary>The parent of a group of disappearing objects; it goes, with everything below it, when its last one has vanished.</summary>
public sealed class DisappearingHolder : Component
{
    /// <summary>How many of the group's objects have not vanished yet.</summary>
    public int disappearingObjectNumber;

    public void InitDisappearingObject() => disappearingObjectNumber++;

    public void OnDisappearObject()
    {
        int before = disappearingObjectNumber;
        disappearingObjectNumber--;
        if (before == 1) SceneObject.Destroy(SceneObject);
    }
}

using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Knives;

/// <summary>One cell of the merge inventory; holds at most one knife icon.</summary>
public sealed class InventoryCell : Component
{
    /// <summary>The cell's rectangle; its world position is the cell's place, in screen pixels.</summary>
    public RectTransform rectTransform = null!;

    /// <summary>The glow shown while a dragged knife could merge with this cell's knife.</summary>
    public SceneObject? mergeIcon;

    /// <summary>The icon in this cell, or none.</summary>
    public Draggable? currentDragable;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
    }

    public void SetMergeIconActive(bool flag) => mergeIcon?.SetActive(flag);
}

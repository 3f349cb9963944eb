using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event of the pointer, so handlers copy
/// what they want to keep. Positions are interface pixels (origin bottom left, y up), the same space as the
/// world positions of interface elements, so a pointer movement can be added to an element's position as is.
/// </summary>
public sealed class PointerEventData
{
    private readonly Display _display;

    internal PointerEventData(Display display) => _display = display;

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that heard the press (its down or click handler), if any.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object that takes drag events of this press, if any.</summary>
    public SceneObject? DragObject { get; internal set; }

    /// <summary>The topmost element under the pointer at the last press or release.</summary>
    public SceneObject? CurrentObject { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold with a drag taker.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>False once a drag began: such a press no longer ends in a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Where the pointer is now, in window pixels (origin top left, y down).</summary>
    public Vector2 WindowPosition => _display.ToWindow(Position);

    internal void Clear()
    {
        Position = default;
        Delta = default;
        PressPosition = default;
        PressedObject = null;
        DragObject = null;
        CurrentObject = null;
        IsDragging = false;
        EligibleForClick = false;
    }
}

namespace Edgewise.Game.Knives;

/// <summary>What a knife icon tells the inventory when it is pressed, dragged, released or tapped.</summary>
public delegate void DragableDelegate(Draggable draggable);

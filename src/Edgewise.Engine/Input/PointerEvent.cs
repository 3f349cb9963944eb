using System.Numerics;

namespace Edgewise.Engine.Input;

/// <summary>One finger event in screen pixels, origin top left.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

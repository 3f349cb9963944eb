namespace Edgewise.Engine.Interface;

/// <summary>
/// What one timeline of an interface animation moves. Positions are offsets from the part's rest place in
/// its parent's units, rotation is degrees added to its rest turn (counter-clockwise), scales multiply the
/// rest scale, opacity is the part's opacity itself (0..1).
/// </summary>
public enum SkeletalProperty
{
    PositionX,
    PositionY,
    Rotation,
    Scale,
    ScaleX,
    ScaleY,
    Opacity,
}

namespace Edgewise.Engine.Tweens;

/// <summary>What a pooled tween node drives.</summary>
internal enum TweenKind
{
    Interval,
    Float,
    Vector,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    Scale,
    Fade,
    Path,
    BodyPosition,
    BodyRotation,
    Sequence,
}

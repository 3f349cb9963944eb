using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tweens;

/// <summary>
/// Tweens that drive a body through the physics: every frame they hand it the pose for that moment with
/// <see cref="IMovable.MovePosition"/> and <see cref="IMovable.MoveRotation"/>, and the physics steps carry it there.
/// </summary>
public static class MovableTweens
{
    /// <summary>Moves the body to the world position <paramref name="to"/> (world units) over <paramref name="duration"/> seconds.</summary>
    public static Tween DoMove(this IMovable body, Vector3 to, float duration) => Make(body, TweenKind.BodyPosition, to, duration);

    /// <summary>
    /// Turns the body to the Euler angles <paramref name="eulerDegrees"/> the shortest way round; relative, it turns
    /// by those angles from its rotation when the tween begins.
    /// </summary>
    public static Tween DoRotate(this IMovable body, Vector3 eulerDegrees, float duration) =>
        Make(body, TweenKind.BodyRotation, eulerDegrees, duration);

    private static Tween Make(IMovable body, TweenKind kind, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(body);
        var node = TweenSystem.For(body).Rent(kind, duration);
        node.Body = body;
        node.End = end;
        return new Tween(node);
    }
}

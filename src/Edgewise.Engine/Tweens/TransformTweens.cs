using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tweens;

/// <summary>
/// Tweens of a transform: position (world or local, all axes or one), rotation, scale and Catmull-Rom paths.
/// Each starts from where the transform is when the tween begins and ends quietly if its object is destroyed.
/// Positions in world units, angles in degrees, durations in seconds.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween DoMove(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenKind.Position, to, 0, duration);

    /// <summary>Moves only the world x to <paramref name="to"/>; the other axes stay free for other movers.</summary>
    public static Tween DoMoveX(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.Position, new Vector3(to, 0f, 0f), 1, duration);

    /// <summary>Moves only the world y (height) to <paramref name="to"/>.</summary>
    public static Tween DoMoveY(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.Position, new Vector3(0f, to, 0f), 2, duration);

    /// <summary>Moves only the world z to <paramref name="to"/>.</summary>
    public static Tween DoMoveZ(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.Position, new Vector3(0f, 0f, to), 4, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static Tween DoLocalMove(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenKind.LocalPosition, to, 0, duration);

    /// <summary>Moves only the local x to <paramref name="to"/>.</summary>
    public static Tween DoLocalMoveX(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.LocalPosition, new Vector3(to, 0f, 0f), 1, duration);

    /// <summary>Moves only the local y to <paramref name="to"/>.</summary>
    public static Tween DoLocalMoveY(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.LocalPosition, new Vector3(0f, to, 0f), 2, duration);

    /// <summary>Moves only the local z to <paramref name="to"/>.</summary>
    public static Tween DoLocalMoveZ(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.LocalPosition, new Vector3(0f, 0f, to), 4, duration);

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way round.
    /// Relative (<see cref="Tween.SetRelative"/>), it turns by those angles instead, added to the current ones as given.
    /// </summary>
    public static Tween DoRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(transform, TweenKind.Rotation, eulerDegrees, 0, duration);

    /// <summary>As <see cref="DoRotate"/>, for the rotation relative to the parent.</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(transform, TweenKind.LocalRotation, eulerDegrees, 0, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween DoScale(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenKind.Scale, to, 0, duration);

    /// <summary>Scales the local scale to <paramref name="to"/> on all three axes.</summary>
    public static Tween DoScale(this Transform transform, float to, float duration) =>
        Make(transform, TweenKind.Scale, new Vector3(to), 0, duration);

    /// <summary>
    /// Moves the world position along a Catmull-Rom curve from where the object is through every point of
    /// <paramref name="points"/> (world positions, or offsets from the start when relative), at an even speed along
    /// the curve. Each segment is resolved into <paramref name="subdivisions"/> straight pieces when the tween begins.
    /// The rotation is left alone.
    /// </summary>
    public static Tween DoPath(this Transform transform, IReadOnlyList<Vector3> points, float duration, int subdivisions = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        if (subdivisions < 1) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "a path needs at least 1 subdivision per segment");
        var tween = Make(transform, TweenKind.Path, default, 0, duration);
        var node = tween.Node!;
        for (int i = 0; i < points.Count; i++) node.Waypoints.Add(points[i]);
        node.Subdivisions = subdivisions;
        return tween;
    }

    private static Tween Make(Transform transform, TweenKind kind, Vector3 end, int axes, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var node = transform.SceneObject.Runtime.TweenSystem.Rent(kind, duration);
        node.Transform = transform;
        node.End = end;
        node.Axes = axes;
        return new Tween(node);
    }
}

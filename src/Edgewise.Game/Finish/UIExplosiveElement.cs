using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Finish;

/// <summary>One icon of the claim's burst: it curves out to its place on the ring, on to the target, and goes.</summary>
public sealed class UIExplosiveElement : Component
{
    private readonly Vector3[] _path = new Vector3[2];
    private Action? _end;

    // Made when the icon is (at load, for the pool), not at its first flight.
    protected override void Awake() => _end = End;

    /// <summary>
    /// Flies from where it is through <paramref name="explosePoint"/> to <paramref name="endPoint"/>, then goes:
    /// back to its pool when it came from one, destroyed otherwise.
    /// </summary>
    public void Move(Vector3 explosePoint, Vector3 endPoint, Ease ease, float duration)
    {
        _path[0] = explosePoint;
        _path[1] = endPoint;
        _end ??= End;
        Transform.DoPath(_path, duration, 10).SetEase(ease).SetLink(this).OnComplete(_end);
    }

    public void SetParent(SceneObject parent) => Transform.SetParent(parent.Transform, true);

    private void End()
    {
        if (!Runtime.Pools.Return(SceneObject)) SceneObject.Destroy(SceneObject);
    }
}

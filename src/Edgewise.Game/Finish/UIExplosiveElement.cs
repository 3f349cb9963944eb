using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Finish;

/// <summary>One icon of the claim's burst: it curves out to its place on the ring, on to the target, and goes.</summary>
public sealed class UIExplosiveElement : Component
{
    private readonly Vector3[] _path = new Vector3[2];
    private Action? _destroySelf;

    /// <summary>Flies from where it is through <paramref name="explosePoint"/> to <paramref name="endPoint"/>, then destroys itself.</summary>
    public void Move(Vector3 explosePoint, Vector3 endPoint, Ease ease, float duration)
    {
        _path[0] = explosePoint;
        _path[1] = endPoint;
        _destroySelf ??= DestroySelf;
        Transform.DoPath(_path, duration, 10).SetEase(ease).SetLink(this).OnComplete(_destroySelf);
    }

    public void SetParent(SceneObject parent) => Transform.SetParent(parent.Transform, true);

    private void DestroySelf() => SceneObject.Destroy(SceneObject);
}

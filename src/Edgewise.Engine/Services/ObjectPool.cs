using Edgewise.Engine.Content;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Services;

/// <summary>
/// Declares pool <see cref="poolName"/> of <see cref="template"/> instances, parked under this object.
/// The pool lives as long as this component.
/// </summary>
public sealed class ObjectPool : Component
{
    public string poolName = "";
    public Template? template;
    public int prewarm;

    protected internal override void Awake()
    {
        var t = template ?? throw new InvalidOperationException($"pool \"{poolName}\" on {Transform.Path} has no template");
        Runtime.Pools.Register(poolName, () => t.Instantiate(Transform), Transform, prewarm);
    }

    protected internal override void OnDestroy() => Runtime.Pools.Unregister(poolName);
}

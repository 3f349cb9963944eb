using Edgewise.Engine.Content;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Services;

/// <summary>
/// Declares pool <see cref="poolName"/> of <see cref="template"/> instances, parked under this object.
/// The pool lives as long as this component. Its template is checked while the content loads: a pool that
/// could never hand out an object fails the load, not the first take.
/// </summary>
public sealed class ObjectPool : Component, IContentLoaded
{
    public string poolName = "";
    public Template? template;
    public int prewarm;

    void IContentLoaded.OnContentLoaded()
    {
        if (template == null) throw new ContentProblem($"pool \"{poolName}\" needs a template in \"template\"");
        // Building the tree once, detached, runs the template's own checks; those name the template's file.
        template.EnsureFits();
    }

    protected internal override void Awake()
    {
        // Content never gets here without a template; a pool made by code still must have one.
        var t = template ?? throw new InvalidOperationException($"pool \"{poolName}\" on {Transform.Path} has no template");
        Runtime.Pools.Register(poolName, () => t.Instantiate(Transform), Transform, prewarm);
    }

    protected internal override void OnDestroy() => Runtime.Pools.Unregister(poolName);
}

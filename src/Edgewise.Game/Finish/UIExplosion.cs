using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Input;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Finish;

/// <summary>
/// The burst of icons the claim sets off: the icons spread on a ring around the start point and curve on to
/// the target, each with a flight time of its own. The icons come from a pool made when the burst wakes (one
/// burst's worth, parked inactive under the target's parent), so a claim builds nothing in play.
/// </summary>
public sealed class UIExplosion : Component
{
    [ContentField] private Template _elementPrefab = null!;
    [ContentField] private SceneObject _from = null!;
    [ContentField] private SceneObject _to = null!;
    [ContentField] private MinMaxFloatValue _duration = new();
    [ContentField] private Ease _ease = Ease.OutQuad;
    [ContentField] private int _elementsCount = 0;
    [ContentField] private float _radius = 0f;

    private string? _poolName;

    /// <summary>The longest flight a burst can have, seconds.</summary>
    public float MaxDuration => _duration.Max;

    protected override void Awake()
    {
        var pools = Runtime.Pools;
        // A name of its own: two bursts (or an old scene's and a new one's) never share a pool.
        var name = $"UIExplosion {Transform.Path} {System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this)}";
        while (pools.Has(name)) name += "+";
        _poolName = name;
        var template = _elementPrefab;
        var holder = _to.Transform.Parent;
        pools.Register(name, () => MakeElement(template, holder), holder, Math.Max(0, _elementsCount));
    }

    protected override void OnDestroy()
    {
        if (_poolName != null) Runtime.Pools.Unregister(_poolName);
        _poolName = null;
    }

    protected override void Update()
    {
        // A tester's key, honoured only when the program was started with its debug controls on.
        var runtime = Runtime;
        if (runtime.Options.DebugControls && runtime.Input.GetKeyDown(Key.G)) Explose();
    }

    /// <summary>Starts one burst.</summary>
    public void Explose()
    {
        var from = _from.Transform.Position;
        var to = _to.Transform.Position;
        var parent = _to.Transform.Parent;
        var pools = Runtime.Pools;
        for (int i = 0; i < _elementsCount; i++)
        {
            float angle = i * MathF.PI * 2f / _elementsCount;
            var burst = from + new Vector3(MathF.Cos(angle) * _radius, MathF.Sin(angle) * _radius, 0f);
            var copy = _poolName != null && pools.Has(_poolName)
                ? pools.Take(_poolName, from, Quaternion.Identity, parent)
                : _elementPrefab.Instantiate(from, Quaternion.Identity, parent);
            // Drawn over what is already there, in burst order, as a fresh copy would be.
            copy.Transform.SetAsLastSibling();
            var element = copy.GetComponent<UIExplosiveElement>()
                ?? throw new InvalidOperationException($"UIExplosion on \"{Transform.Path}\": the element template {_elementPrefab} has no UIExplosiveElement");
            element.Move(burst, to, _ease, _duration.Value);
        }
    }

    private static SceneObject MakeElement(Template template, Transform? holder)
    {
        var element = template.Instantiate(holder);
        if (element.GetComponent<UIExplosiveElement>() == null)
            throw new InvalidOperationException($"UIExplosion: the element template {template} has no UIExplosiveElement");
        return element;
    }
}

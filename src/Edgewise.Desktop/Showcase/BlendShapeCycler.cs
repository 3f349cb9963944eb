using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Desktop.Showcase;

/// <summary>
/// Swings every blend shape of the skinned mesh on its object between 0 and <see cref="maxWeight"/>, so window
/// tests and the render benchmark have a mesh that deforms every frame. Not used by the game.
/// </summary>
public sealed class BlendShapeCycler : Component
{
    /// <summary>Swings per second.</summary>
    public float speed = 1f;
    public float maxWeight = 100f;

    /// <summary>Where in the swing this object starts, 0..1, so a crowd does not move in step.</summary>
    public float phase;

    private SkinnedMeshRenderer? _skin;

    protected override void Awake() => _skin = GetComponent<SkinnedMeshRenderer>();

    protected override void Update()
    {
        if (_skin == null) return;
        float t = Time.Elapsed * speed + phase;
        float w = (0.5f - 0.5f * MathF.Cos(t * MathF.Tau)) * maxWeight;
        int n = _skin.BlendShapeCount;
        for (int i = 0; i < n; i++) _skin.SetBlendShapeWeight(i, w);
    }
}

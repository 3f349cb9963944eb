using Edgewise.Engine.Curves;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Obstacles;

/// <summary>Drives the "_LerpValue" parameter of a renderer's own materials through a curve; the fade of disappearing traps.</summary>
public sealed class ColorLerpShaderController : Component
{
    public const string LerpParameter = "_LerpValue";

    /// <summary>Maps fade progress 0..1 to the parameter.</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Renderer renderer = null!;

    protected override void Start() => FindRenderer();

    /// <summary>
    /// Makes the renderer's own copies of its materials, with room for the parameter, ahead of the first
    /// <see cref="SetLerpValue"/>: a renderer copies its materials when first asked for them, which is then at
    /// load and not at the first step of a fade.
    /// </summary>
    public void Prepare()
    {
        var materials = (renderer ?? FindRenderer()).Materials;
        for (int i = 0; i < materials.Length; i++) materials[i].floats.EnsureCapacity(materials[i].floats.Count + 1);
    }

    /// <summary>Sets the parameter on every material of the renderer to the curve at <paramref name="value"/>, both clamped to 0..1.</summary>
    public void SetLerpValue(float value)
    {
        var r = renderer ?? FindRenderer();
        float s = Math.Clamp(curve.Evaluate(Math.Clamp(value, 0f, 1f)), 0f, 1f);
        var materials = r.Materials;
        for (int i = 0; i < materials.Length; i++) materials[i].SetFloat(LerpParameter, s);
    }

    private Renderer FindRenderer() =>
        renderer = GetComponent<Renderer>() ?? throw new InvalidOperationException($"ColorLerpShaderController on \"{Transform.Path}\" needs a renderer on its object");
}

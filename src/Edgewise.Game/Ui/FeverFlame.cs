using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Ui;

/// <summary>The flame on the fever gauge: each time it is lit it grows from small to full size, then keeps flickering.</summary>
public sealed class FeverFlame : Component
{
    /// <summary>Seconds from lighting to full size.</summary>
    public float growTime = 0.8f;

    public float fromScale = 0.4f;
    public float toScale = 1f;

    /// <summary>Share of the size the flicker swings by.</summary>
    public float flicker = 0.06f;

    private float _time;

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float grown = growTime > 0f ? Math.Clamp(_time / growTime, 0f, 1f) : 1f;
        // Eases out, so the flame bursts up and settles.
        grown = 1f - (1f - grown) * (1f - grown);
        float s = (fromScale + (toScale - fromScale) * grown) * (1f + flicker * MathF.Sin(_time * 17f) * MathF.Sin(_time * 5.3f + 1f));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

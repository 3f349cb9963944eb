using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Run;

/// <summary>A stain left where an object was cut: it grows to its size, tinted and turned at random.</summary>
public sealed class Blotch : Component
{
    /// <summary>Seconds from nothing to full size.</summary>
    public float growTime = 0.3f;

    /// <summary>Full size; set by the visualiser that made the stain.</summary>
    public float targetScale = 1f;

    /// <summary>Tint; set by the visualiser that made the stain.</summary>
    public Color color = Color.White;

    public WorldSprite spriteRenderer = null!;

    private float _grown;
    private bool _growing;

    protected override void Start()
    {
        spriteRenderer = GetComponentInChildren<WorldSprite>(true) ?? throw new InvalidOperationException($"Blotch on \"{Transform.Path}\" needs a WorldSprite");
        spriteRenderer.color = color;
        Transform.LocalScale = Vector3.Zero;
        _grown = 0f;
        _growing = true;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, SharedRandom.Range(0, 360), e.Z);
        if (growTime <= 0f) Grow(0f);
    }

    protected override void Update()
    {
        if (_growing) Grow(Time.DeltaTime);
    }

    // Grown here rather than by a tween, so a stain costs nothing per frame but its own scale.
    private void Grow(float dt)
    {
        _grown += dt;
        float t = growTime <= 0f ? 1f : Math.Clamp(_grown / growTime, 0f, 1f);
        Transform.LocalScale = Vector3.One * (targetScale * Easing.Evaluate(Ease.OutSine, t));
        if (t >= 1f) _growing = false;
    }
}

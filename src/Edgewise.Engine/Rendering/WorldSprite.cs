using System.Numerics;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// A picture on a quad in the world (a stain on the track, a glow). Lying in the object's XY plane facing -Z,
/// or turned to the camera when <see cref="billboard"/> is set. Size is in world units before the object's scale.
/// </summary>
public sealed class WorldSprite : Component, IFadeable
{
    public Sprite? sprite;
    public Color color = Color.White;
    public Vector2 size = Vector2.One;
    public bool billboard;

    /// <summary>0..1, multiplied into the colour's alpha; tweens fade it.</summary>
    public float opacity = 1f;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Opacity
    {
        get => opacity;
        set => opacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The tint to draw with, opacity applied.</summary>
    public Color DrawColor => color.WithAlpha(color.a * opacity);

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    protected internal override void Awake() => Runtime.RenderRegistry.SpriteWoke();

    protected internal override void OnDestroy() => Runtime.RenderRegistry.SpriteGone();

    protected internal override void OnEnable() => Runtime.RenderRegistry.Track(this, true);

    protected internal override void OnDisable() => Runtime.RenderRegistry.Track(this, false);
}

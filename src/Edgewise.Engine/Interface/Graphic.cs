using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>
/// Something the interface draws in its element's rectangle: an <see cref="Image"/> or a <see cref="Text"/>.
/// Draw order is hierarchy order under the canvas, later on top; the pointer tries the topmost first.
/// </summary>
public abstract class Graphic : Component, IFadeable
{
    public Color color = Color.White;

    /// <summary>Whether this graphic takes the pointer (and so hides what lies under it from the pointer).</summary>
    public bool raycastTarget = true;

    private RectTransform? _rect;

    /// <summary>The element's rectangle; one is added when the object has none.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour's own alpha, 0..1, which fades tween.</summary>
    public float Opacity
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>Opacity as drawn: the colour's alpha times the canvas groups above, 0..1.</summary>
    public float DrawAlpha => Math.Clamp(color.a, 0f, 1f) * RectTransform.GroupAlpha;

    /// <summary>The colour as drawn, with <see cref="DrawAlpha"/> as alpha.</summary>
    public Color DrawColor => color.WithAlpha(DrawAlpha);

    /// <summary>Active, enabled and not fully transparent.</summary>
    public bool IsVisible => IsActiveAndEnabled && DrawAlpha > 0f;

    /// <summary>True when the pointer can land on this graphic at <paramref name="point"/> (interface pixels).</summary>
    public virtual bool Raycast(Vector2 point) =>
        raycastTarget && IsActiveAndEnabled && RectTransform.GroupBlocksRaycasts && RectTransform.ContainsScreenPoint(point);
}

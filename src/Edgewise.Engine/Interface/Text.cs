using System.Numerics;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Interface;

/// <summary>
/// A line (or lines, split at '\n') of text drawn in the element's rectangle. Sizes are in the element's
/// units (reference pixels under a canvas). Texts let the pointer through unless <see cref="Graphic.raycastTarget"/>
/// is set, so a label on a button does not hide the button.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48f;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>The game's type is chunky bold; set false for the regular face.</summary>
    public bool bold = true;
    public Color outlineColor = Color.FromRgba32(0x23324AFF);

    /// <summary>Outline thickness in the element's units; 0 draws none.</summary>
    public float outlineWidth;

    public Text()
    {
        raycastTarget = false;
    }

    /// <summary>The shown text; assigning the same text again changes nothing, so labels can set it every frame.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal)) text = value;
        }
    }

    /// <summary>The font size on screen in pixels (the element's world scale applied).</summary>
    public float ScreenFontSize => fontSize * MathF.Abs(Transform.LossyScale.Y);

    /// <summary>The outline width on screen in pixels.</summary>
    public float ScreenOutlineWidth => outlineWidth * MathF.Abs(Transform.LossyScale.Y);

    /// <summary>
    /// The alignment as fractions of the rectangle: x 0 left, 0.5 centre, 1 right; y 0 bottom, 0.5 middle, 1 top.
    /// A text block of a measured size goes where its own point at these fractions meets the rectangle's.
    /// </summary>
    public Vector2 AlignmentFractions => alignment switch
    {
        TextAlignment.UpperLeft => new Vector2(0f, 1f),
        TextAlignment.UpperCenter => new Vector2(0.5f, 1f),
        TextAlignment.UpperRight => new Vector2(1f, 1f),
        TextAlignment.MiddleLeft => new Vector2(0f, 0.5f),
        TextAlignment.MiddleRight => new Vector2(1f, 0.5f),
        TextAlignment.LowerLeft => new Vector2(0f, 0f),
        TextAlignment.LowerCenter => new Vector2(0.5f, 0f),
        TextAlignment.LowerRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };

    /// <summary>
    /// Where a block of <paramref name="blockSize"/> screen pixels goes in this text's screen rectangle: its
    /// lower left corner in interface pixels.
    /// </summary>
    public Vector2 PlaceBlock(Vector2 blockSize)
    {
        var r = RectTransform.ScreenRect;
        var f = AlignmentFractions;
        return new Vector2(r.x + (r.width - blockSize.X) * f.X, r.y + (r.height - blockSize.Y) * f.Y);
    }
}

using Edgewise.Engine.Assets;

namespace Edgewise.Engine.Interface;

/// <summary>
/// A picture (or, without one, a plain coloured panel) drawn in the element's rectangle, tinted by
/// <see cref="Graphic.color"/>, optionally only partly shown by a fill (see <see cref="ImageFill"/>).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>How much shows, 0..1; below 1 the <see cref="fillMethod"/> decides which part.</summary>
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Default;

    /// <summary>Radial fills grow clockwise on screen when true.</summary>
    public bool fillClockwise = true;

    /// <summary>Draw the picture at its own proportions, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Rounded corners of a plain panel, in the element's units (reference pixels under a canvas).</summary>
    public float cornerRadius;

    /// <summary>The fill amount, kept within 0..1 on write.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True when only part of the image shows.</summary>
    public bool IsFilled => fillAmount < 1f;

    /// <summary>
    /// The rectangle the picture covers on screen before any fill, in interface pixels, for an element without
    /// rotation: the element's screen rectangle, narrowed to the picture's proportions with <see cref="preserveAspect"/>.
    /// </summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.ScreenRect;
            return preserveAspect && sprite != null ? ImageFill.FitAspect(r, sprite.Size) : r;
        }
    }
}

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

    // A label that counts writes its characters here instead of building a string for every number it passes.
    // They are shown while `text` still holds this display's own marker; assigning any string shows that again.
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private string? _marker;

    /// <summary>The characters written by <see cref="SetChars"/> are what is shown (no string was assigned since).</summary>
    public bool ShowsChars => _marker != null && ReferenceEquals(text, _marker);

    /// <summary>What is drawn: the assigned string, or the characters written last.</summary>
    public ReadOnlySpan<char> Shown => ShowsChars ? _chars.AsSpan(0, _charCount) : text.AsSpan();

    /// <summary>
    /// Shows <paramref name="chars"/> without making a string of them: copied into this display's own buffer,
    /// which only grows for a longer text than any before. Writing what is shown already changes nothing.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (ShowsChars && chars.SequenceEqual(_chars.AsSpan(0, _charCount))) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 2 * _chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        // A string of one character made once per display: no text assigned from outside is this very object.
        _marker ??= new string('\u0000', 1);
        text = _marker;
    }

    /// <summary>
    /// Makes room for <paramref name="length"/> characters and the display's marker now (a label does this when it
    /// wakes), so that the first characters written, perhaps when a hidden panel first shows, build nothing.
    /// What is shown does not change.
    /// </summary>
    public void ReserveChars(int length)
    {
        if (_chars.Length < length) Array.Resize(ref _chars, length);
        _marker ??= new string('\u0000', 1);
    }

    /// <summary>
    /// The shown text as a string; assigning the same text again changes nothing, so labels can set it every
    /// frame. Reading it while characters are shown makes their string then (and shows that string from then on).
    /// </summary>
    public string Value
    {
        get
        {
            if (ShowsChars) text = new string(_chars, 0, _charCount);
            return text;
        }
        set
        {
            value ??= "";
            if (ShowsChars || !string.Equals(text, value, StringComparison.Ordinal)) text = value;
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

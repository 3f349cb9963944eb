using System.Numerics;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Content.Models;

/// <summary>How a sliceable object's body is made: turned about the vertical, or an outline pushed along the track.</summary>
internal enum SliceableShape
{
    /// <summary>An ellipsoid turned about Y (fruit).</summary>
    Round,

    /// <summary>A cylinder standing on its base, turned about Y (cake).</summary>
    Drum,

    /// <summary>A circle pushed along Z: lies along the track (log, cucumber, carrot).</summary>
    Lying,

    /// <summary>A rectangle pushed along Z, hard edged (ice, cheese).</summary>
    Block,

    /// <summary>A rectangle with a domed top pushed along Z (bread).</summary>
    Loaf,
}

/// <summary>
/// One sliceable object the content tool makes: its shape and size at model scale (the builder shows it
/// four times larger), its colours after ART.md, and the cutting effect of its material.
/// </summary>
internal sealed record SliceableKind(
    string Name,
    SliceableShape Shape,
    Vector3 Size,
    Color Skin,
    Color Inside,
    Color Accent,
    string Effect,
    int Stripes = 0)
{
    public static Color Hex(string s) => Color.FromHex(s);

    /// <summary>Every sliceable object, in the order the builder makes them.</summary>
    public static readonly SliceableKind[] All =
    {
        new("Apple", SliceableShape.Round, new(0.208f, 0.192f, 0.208f), Hex("#E83A3A"), Hex("#FFF4D6"), Hex("#7A4A1E"), "juice"),
        new("Orange", SliceableShape.Round, new(0.208f, 0.2f, 0.208f), Hex("#FF9A1F"), Hex("#FFC163"), Hex("#FFF2D0"), "citrus"),
        new("Watermelon", SliceableShape.Round, new(0.304f, 0.24f, 0.336f), Hex("#2FA84F"), Hex("#FF4D6D"), Hex("#1E7A37"), "juice", Stripes: 10),
        new("Lemon", SliceableShape.Round, new(0.16f, 0.152f, 0.208f), Hex("#FFE13B"), Hex("#FFF6B0"), Hex("#F5C400"), "citrus"),
        new("Cucumber", SliceableShape.Lying, new(0.12f, 0.12f, 0.64f), Hex("#3E9B3A"), Hex("#D8F5B0"), Hex("#2E7A2B"), "greens", Stripes: 8),
        new("Carrot", SliceableShape.Lying, new(0.112f, 0.112f, 0.48f), Hex("#FF7A1A"), Hex("#FFB15C"), Hex("#E8650C"), "greens"),
        new("Cheese", SliceableShape.Block, new(0.256f, 0.16f, 0.208f), Hex("#FFD34D"), Hex("#FFE58A"), Hex("#E8B830"), "crumbs"),
        new("Bread", SliceableShape.Loaf, new(0.256f, 0.192f, 0.304f), Hex("#D9955A"), Hex("#FFE7C2"), Hex("#B8733A"), "crumbs"),
        new("WoodLog", SliceableShape.Lying, new(0.176f, 0.176f, 0.4f), Hex("#9C6B3F"), Hex("#E2B77E"), Hex("#7A5230"), "chips", Stripes: 12),
        new("IceBlock", SliceableShape.Block, new(0.24f, 0.224f, 0.24f), Hex("#BDEBFF").WithAlpha(0.85f), Hex("#E8F8FF"), Hex("#9FDDF7"), "shards"),
        new("Cake", SliceableShape.Drum, new(0.272f, 0.176f, 0.272f), Hex("#FFB3C7"), Hex("#FFF1E0"), Hex("#FFFFFF"), "crumbs"),
    };

    public string FileStem => Name.ToLowerInvariant();
    public string LeftNode => Name + "Left";
    public string RightNode => Name + "Right";
    public string WholeNode => Name + "Whole";
}

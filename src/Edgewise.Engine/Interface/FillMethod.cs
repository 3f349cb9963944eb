namespace Edgewise.Engine.Interface;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>A strip from the left or right edge.</summary>
    Horizontal,

    /// <summary>A strip from the bottom or top edge.</summary>
    Vertical,

    /// <summary>A pie slice around the centre, from one edge's midpoint, clockwise or not.</summary>
    Radial360,
}

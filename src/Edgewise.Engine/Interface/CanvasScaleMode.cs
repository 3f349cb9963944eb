namespace Edgewise.Engine.Interface;

/// <summary>How a canvas turns reference pixels into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale = min(screen width / reference width, screen height / reference height): the whole reference layout fits.</summary>
    ScaleWithScreenSize,

    /// <summary>A fixed scale, <see cref="Canvas.constantScaleFactor"/>.</summary>
    ConstantPixelSize,
}

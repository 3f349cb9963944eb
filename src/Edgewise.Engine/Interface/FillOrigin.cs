namespace Edgewise.Engine.Interface;

/// <summary>Where a fill starts. Default: left for horizontal, bottom for vertical, top (12 o'clock) for radial.</summary>
public enum FillOrigin
{
    Default,
    Left,
    Right,
    Bottom,
    Top,
}

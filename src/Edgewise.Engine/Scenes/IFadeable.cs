namespace Edgewise.Engine.Scenes;

/// <summary>
/// Anything whose opacity a tween may drive: interface images and texts, world sprites. A component that
/// implements it is also the tween's link, so the fade ends quietly when the component goes away.
/// </summary>
public interface IFadeable
{
    /// <summary>Opacity from 0 (invisible) to 1 (opaque); read and written per frame by fade tweens.</summary>
    float Opacity { get; set; }
}

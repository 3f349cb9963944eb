namespace Edgewise.Engine.Tweens;

/// <summary>
/// The shape of a tween over its duration. <see cref="OutQuad"/> is 0, so an easing field that content leaves
/// out (and every tween that names none) takes the library's default. Content names them as written here.
/// </summary>
public enum Ease
{
    OutQuad = 0,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

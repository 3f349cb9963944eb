using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tweens;

/// <summary>Opacity tweens of images, texts and sprites.</summary>
public static class FadeTweens
{
    /// <summary>Fades the opacity to <paramref name="to"/> (0..1) over <paramref name="duration"/> seconds.</summary>
    public static Tween DoFade(this IFadeable target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var node = TweenSystem.For(target).Rent(TweenKind.Fade, duration);
        node.Fadeable = target;
        node.End = new System.Numerics.Vector3(to, 0f, 0f);
        return new Tween(node);
    }
}

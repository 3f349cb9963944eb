using System.Numerics;

namespace Edgewise.Desktop.Input;

/// <summary>What the autoplay bot wants this frame: to hold the hold control, or to tap a point (window pixels).</summary>
public readonly record struct BotIntent(bool Hold, Vector2? Tap)
{
    /// <summary>Hold all the time and tap nothing: the plain bot.</summary>
    public static readonly BotIntent HoldOn = new(true, null);
}

using System.Numerics;
using Edgewise.Engine.Input;

namespace Edgewise.Desktop.Input;

/// <summary>
/// Turns the mouse, the Space bar and the autoplay bot into the engine's one finger, in window pixels.
/// The mouse is the finger: press, drag and release. Space presses the hold control as a finger would: at the
/// centre of the on-screen element tagged "HoldControl" when there is one, else at the centre of the window,
/// and lets go on key up. The bot does the same and keeps holding. Whoever pressed first owns the finger
/// until it lets go, so a Space press during a mouse drag does not cut the drag.
/// </summary>
public sealed partial class PointerFeed
{
    private enum Owner { None, Mouse, Space, Bot, BotTap, Pad, MouseLatched, SpaceLatched, PadLatched }

    private Owner _owner;
    private Vector2 _last;
    private object? _botScene;

    public bool Holding => _owner != Owner.None;

    /// <summary>
    /// Feeds one frame. <paramref name="holdPoint"/> is where the hold control is (or the window centre);
    /// <paramref name="autoplay"/> keeps the finger on it; <paramref name="scene"/> is the live scene, so the bot
    /// lets go and presses again when a new level replaces the old one.
    /// </summary>
    public void Frame(in RawInput raw, InputState input, Vector2 holdPoint, bool autoplay, object? scene) =>
        Frame(raw, input, holdPoint, autoplay, scene, BotIntent.HoldOn);

    /// <summary>
    /// As the plain feed, with the bot following <paramref name="bot"/>: it lets go when it should not hold, and
    /// taps (down this frame, up the next, a click) where it is asked to.
    /// </summary>
    public void Frame(in RawInput raw, InputState input, Vector2 holdPoint, bool autoplay, object? scene, in BotIntent bot)
    {
        switch (_owner)
        {
            case Owner.None:
                if (raw.MousePressed) Down(input, Owner.Mouse, raw.Mouse);
                else if (raw.SpacePressed) Down(input, Owner.Space, holdPoint);
                break;
            case Owner.Mouse:
                if (raw.MouseReleased || !raw.MouseDown) Up(input, raw.Mouse);
                else if (raw.Mouse != _last)
                {
                    _last = raw.Mouse;
                    input.PointerMove(raw.Mouse);
                }
                break;
            case Owner.Space:
                if (raw.SpaceReleased) Up(input, _last);
                break;
        }
        BotFrame(input, holdPoint, autoplay, scene, bot);
    }

    /// <summary>
    /// The bot's part of a frame: it lets go when it should not hold or a new level came, ends a tap it began
    /// the frame before, and presses when nobody holds the finger.
    /// </summary>
    public void BotFrame(InputState input, Vector2 holdPoint, bool autoplay, object? scene, in BotIntent bot)
    {
        switch (_owner)
        {
            case Owner.Bot:
                if (!ReferenceEquals(scene, _botScene) || !bot.Hold || bot.Tap != null) Up(input, _last);
                break;
            case Owner.BotTap:
                // The tap's release; the next press waits a frame so the two never merge.
                Up(input, _last);
                return;
        }
        if (!autoplay || _owner != Owner.None || scene == null) return;
        if (bot.Tap is { } tap) Down(input, Owner.BotTap, tap);
        else if (bot.Hold)
        {
            Down(input, Owner.Bot, holdPoint);
            _botScene = scene;
        }
    }

    /// <summary>Lets go, wherever the finger is (the window lost focus or is closing).</summary>
    public void Release(InputState input)
    {
        if (_owner != Owner.None) Up(input, _last);
    }

    private void Down(InputState input, Owner owner, Vector2 at)
    {
        _owner = owner;
        _last = at;
        input.PointerDown(at);
    }

    private void Up(InputState input, Vector2 at)
    {
        _owner = Owner.None;
        input.PointerUp(at);
    }
}

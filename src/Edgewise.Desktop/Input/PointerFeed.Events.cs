using System.Numerics;
using Edgewise.Engine.Input;

namespace Edgewise.Desktop.Input;

public sealed partial class PointerFeed
{
    private bool _swallowMouseUp;
    private bool _swallowKeyUp;
    private bool _swallowPadUp;

    /// <summary>
    /// Hold-toggle: a press on the hold control (or Space, or the pad's hold) starts the knife and leaves the
    /// finger down; the next press anywhere lifts it, and that press's own release is ignored.
    /// </summary>
    public bool HoldToggle { get; set; }

    /// <summary>True while the finger stays down by itself in hold-toggle mode.</summary>
    public bool Latched => _owner is Owner.MouseLatched or Owner.SpaceLatched or Owner.PadLatched;

    /// <summary>A mouse press at <paramref name="at"/> (picture pixels); <paramref name="onHoldControl"/> when it lands on the hold control.</summary>
    public void MouseDown(InputState input, Vector2 at, bool onHoldControl)
    {
        if (Latched)
        {
            Up(input, _last);
            _swallowMouseUp = true;
            return;
        }
        if (_owner != Owner.None) return;
        Down(input, HoldToggle && onHoldControl ? Owner.MouseLatched : Owner.Mouse, at);
    }

    public void MouseUp(InputState input, Vector2 at)
    {
        if (_swallowMouseUp)
        {
            _swallowMouseUp = false;
            return;
        }
        if (_owner == Owner.Mouse) Up(input, at);
    }

    public void MouseMove(InputState input, Vector2 at)
    {
        if (_owner != Owner.Mouse || at == _last) return;
        _last = at;
        input.PointerMove(at);
    }

    /// <summary>Space (or, with <paramref name="pad"/>, the gamepad's hold) goes down: a press on the hold point.</summary>
    public void HoldKeyDown(InputState input, Vector2 holdPoint, bool pad = false)
    {
        if (Latched)
        {
            Up(input, _last);
            if (pad) _swallowPadUp = true;
            else _swallowKeyUp = true;
            return;
        }
        if (_owner != Owner.None) return;
        var owner = pad ? (HoldToggle ? Owner.PadLatched : Owner.Pad) : (HoldToggle ? Owner.SpaceLatched : Owner.Space);
        Down(input, owner, holdPoint);
    }

    public void HoldKeyUp(InputState input, bool pad = false)
    {
        if (pad ? _swallowPadUp : _swallowKeyUp)
        {
            if (pad) _swallowPadUp = false;
            else _swallowKeyUp = false;
            return;
        }
        if (_owner == (pad ? Owner.Pad : Owner.Space)) Up(input, _last);
    }

    /// <summary>Forgets a pending ignored release, as when the pause menu took the press that would have had it.</summary>
    public void ForgetSwallows()
    {
        _swallowMouseUp = false;
        _swallowKeyUp = false;
        _swallowPadUp = false;
    }
}

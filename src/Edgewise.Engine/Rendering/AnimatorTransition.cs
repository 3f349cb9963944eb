namespace Edgewise.Engine.Rendering;

/// <summary>
/// A way out of a state to state <see cref="to"/>: on a named <see cref="trigger"/>, at an exit time (once
/// the state's normalized time reaches <see cref="exitTime"/>, 1 being the clip's end), or on both together.
/// </summary>
public sealed class AnimatorTransition
{
    public string to = "";
    public string? trigger;
    public bool hasExitTime;
    public float exitTime = 1f;
}

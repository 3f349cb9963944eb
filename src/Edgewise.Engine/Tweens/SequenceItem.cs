namespace Edgewise.Engine.Tweens;

/// <summary>One entry of a sequence's timeline: a nested tween or a callback, starting at <see cref="At"/> seconds.</summary>
internal struct SequenceItem
{
    public float At;
    public TweenNode? Node;
    public Action? Callback;
    public bool Fired;
}

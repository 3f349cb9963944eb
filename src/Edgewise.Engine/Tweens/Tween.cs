using System.Numerics;
using Edgewise.Engine.Curves;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tweens;

/// <summary>
/// A handle to a running tween. Tweens start playing on their own in the next frame step and go back to a pool
/// when they end; a handle kept after that controls nothing (every call is ignored, <see cref="IsActive"/> is
/// false), even when the pool has reused the tween for something else. Set the options in the frame the tween is
/// made: start values are read when it first plays (after its delay), and loops restart from them.
/// <code>transform.DoMove(target, 0.5f).SetEase(Ease.OutBack).OnComplete(Land);</code>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenNode? _node;
    private readonly int _generation;

    internal Tween(TweenNode node)
    {
        _node = node;
        _generation = node.Generation;
    }

    internal TweenNode? Node => _node != null && _node.Alive && _node.Generation == _generation ? _node : null;

    /// <summary>The tween is still running (or waiting out its delay).</summary>
    public bool IsActive => Node != null;

    /// <summary>Seconds of one loop, without the delay; 0 once the handle is stale.</summary>
    public float Duration => Node?.Duration ?? 0f;

    /// <summary>Seconds this tween has played, its delay included (game or real seconds, as it runs).</summary>
    public float Elapsed => (float)(Node?.Root.Elapsed ?? 0);

    /// <summary>The shape of the change; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Node is { } n)
        {
            n.Ease = ease;
            n.EaseCurve = null;
        }
        return this;
    }

    /// <summary>Shapes the change by a curve that maps 0..1 of the time to 0..1 of the way.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Node is { } n) n.EaseCurve = curve;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start values are read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be >= 0 seconds");
        if (Node is { } n) n.Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times, each restarting from the start values; -1 loops until killed.</summary>
    public Tween SetLoops(int loops)
    {
        if (loops < -1 || loops == 0) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (endless) or at least 1");
        if (Node is { } n) n.Loops = loops;
        return this;
    }

    /// <summary>Treats the end value as an offset from where the target is when the tween begins.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Node is { } n) n.Relative = relative;
        return this;
    }

    /// <summary>Plays on real time, so a time scale of 0 (a pause) does not stop it.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Node is { } n) n.Unscaled = unscaled;
        return this;
    }

    /// <summary>
    /// Plays by the physics step instead of per frame: a body it moves then meets the knife at the same step at any
    /// frame rate, so runs repeat. Game time only.
    /// </summary>
    public Tween SetPhysicsStep(bool physicsStep = true)
    {
        if (Node is { } n) n.PhysicsStep = physicsStep;
        return this;
    }

    /// <summary>Ends the tween quietly as soon as <paramref name="owner"/> is destroyed.</summary>
    public Tween SetLink(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Node is { } n) n.Link = owner;
        return this;
    }

    /// <inheritdoc cref="SetLink(SceneObject)"/>
    public Tween SetLink(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Node is { } n) n.Link = owner;
        return this;
    }

    /// <summary>Called once, in the frame step, when the last loop ends; never for an endless or killed tween.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Node is { } n) n.Completed = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is, or with <paramref name="complete"/> puts it at its end first (the end of the
    /// current loop when it loops forever) and runs its completion callback. A tween inside a sequence is
    /// controlled through its sequence; this does nothing for it.
    /// </summary>
    public void Kill(bool complete = false) => Node?.Kill(complete);

    /// <summary>Jumps to the end and ends, as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    /// <summary>Tweens any float: <paramref name="getter"/> gives the start when it begins, <paramref name="setter"/> takes each frame's value.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = TweenSystem.Current.Rent(TweenKind.Float, duration);
        node.FloatGetter = getter;
        node.FloatSetter = setter;
        node.End = new Vector3(end, 0f, 0f);
        return new Tween(node);
    }

    /// <summary>Tweens any 3-vector through a getter and a setter, as the float version.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = TweenSystem.Current.Rent(TweenKind.Vector, duration);
        node.VectorGetter = getter;
        node.VectorSetter = setter;
        node.End = end;
        return new Tween(node);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> of game time (see <see cref="SetUpdate"/>).</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var node = TweenSystem.Current.Rent(TweenKind.Interval, seconds);
        node.Completed = callback;
        return new Tween(node);
    }

    /// <summary>Ends every tween that drives or is linked to <paramref name="target"/>; returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenSystem.For(target).KillTweensOf(target, complete);

    /// <summary>Ends every running tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenSystem.Current.KillAll(complete);

    public bool Equals(Tween other) => ReferenceEquals(_node, other._node) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_node, _generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

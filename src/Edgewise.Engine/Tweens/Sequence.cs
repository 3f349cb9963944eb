using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tweens;

/// <summary>
/// A handle to a timeline of tweens and callbacks that plays as one tween. Build it in the frame it is made:
/// <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/> runs one alongside the last
/// added, <see cref="Insert"/> places one at a time, intervals wait and callbacks fire as the time passes them.
/// Loops restart the whole timeline from the values its tweens began with. A tween inside a sequence belongs to
/// it: it cannot loop forever, and it is played, killed and recycled with the sequence. If anything a sequence
/// drives is destroyed, the whole sequence ends quietly.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenNode? _node;
    private readonly int _generation;

    private Sequence(TweenNode node)
    {
        _node = node;
        _generation = node.Generation;
    }

    private TweenNode? Node => _node != null && _node.Alive && _node.Generation == _generation ? _node : null;

    public bool IsActive => Node != null;

    /// <summary>Seconds of one pass through the timeline, without the delay.</summary>
    public float Duration => Node?.Duration ?? 0f;

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => (float)(Node?.Root.Elapsed ?? 0);

    /// <summary>A new, empty sequence; it starts playing in the next frame step.</summary>
    public static Sequence Create() => new(TweenSystem.Current.Rent(TweenKind.Sequence, 0f));

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween, Editable().Duration);

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween added last, so the two run together.</summary>
    public Sequence Join(Tween tween) => Add(tween, Editable().LastStart);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (!(atSeconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "a time in a sequence must be >= 0");
        return Add(tween, atSeconds);
    }

    /// <summary>Lengthens the timeline by a wait of <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an interval must be >= 0 seconds");
        var n = Editable();
        n.Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end (once per loop).</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Editable().Duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/> (once per loop).</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(atSeconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "a time in a sequence must be >= 0");
        Editable().AddItem(new SequenceItem { At = atSeconds, Callback = callback }, atSeconds);
        return this;
    }

    /// <inheritdoc cref="Tween.SetDelay"/>
    public Sequence SetDelay(float seconds)
    {
        ((Tween)this).SetDelay(seconds);
        return this;
    }

    /// <inheritdoc cref="Tween.SetLoops"/>
    public Sequence SetLoops(int loops)
    {
        ((Tween)this).SetLoops(loops);
        return this;
    }

    /// <inheritdoc cref="Tween.SetUpdate"/>
    public Sequence SetUpdate(bool unscaled)
    {
        ((Tween)this).SetUpdate(unscaled);
        return this;
    }

    /// <summary>Ends the sequence quietly as soon as <paramref name="owner"/> is destroyed; useful for callback-only sequences.</summary>
    public Sequence SetPhysicsStep(bool physicsStep = true)
    {
        ((Tween)this).SetPhysicsStep(physicsStep);
        return this;
    }

    public Sequence SetLink(SceneObject owner)
    {
        ((Tween)this).SetLink(owner);
        return this;
    }

    /// <inheritdoc cref="SetLink(SceneObject)"/>
    public Sequence SetLink(Component owner)
    {
        ((Tween)this).SetLink(owner);
        return this;
    }

    /// <inheritdoc cref="Tween.OnComplete"/>
    public Sequence OnComplete(Action callback)
    {
        ((Tween)this).OnComplete(callback);
        return this;
    }

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false) => Node?.Kill(complete);

    public void Complete() => Kill(true);

    /// <summary>A sequence is a tween too: it can go into another sequence.</summary>
    public static implicit operator Tween(Sequence sequence) =>
        sequence._node != null && sequence._node.Generation == sequence._generation ? new Tween(sequence._node) : default;

    private TweenNode Editable()
    {
        var n = Node ?? throw new InvalidOperationException("the sequence has ended");
        if (n.HasPlayed) throw new InvalidOperationException("a sequence cannot change once it plays");
        return n;
    }

    private Sequence Add(Tween tween, float at)
    {
        var n = Editable();
        var child = tween.Node ?? throw new ArgumentException("the tween has ended", nameof(tween));
        if (child.Parent != null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (child.HasPlayed) throw new ArgumentException("a tween that already plays cannot go into a sequence", nameof(tween));
        if (child.Loops < 0) throw new ArgumentException("a tween that loops forever cannot go into a sequence", nameof(tween));
        for (var p = n; p != null; p = p.Parent)
            if (p == child) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        child.Parent = n;
        n.AddItem(new SequenceItem { At = at, Node = child }, at + child.Span);
        n.LastStart = at;
        return this;
    }

    public bool Equals(Sequence other) => ReferenceEquals(_node, other._node) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(_node, _generation);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

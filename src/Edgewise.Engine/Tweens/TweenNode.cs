using System.Numerics;
using Edgewise.Engine.Curves;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tweens;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. One class serves every kind so
/// a single pool recycles them all. A node stores where it starts, where it ends, its easing and its timing, and
/// every frame is placed from its elapsed time alone; nothing is summed from per-frame changes.
/// </summary>
internal sealed partial class TweenNode
{
    public TweenNode(TweenSystem system) => System = system;

    public TweenSystem System { get; }

    /// <summary>Bumped when the node dies, so handles to its earlier life stop controlling it.</summary>
    public int Generation;
    public bool Alive;
    public TweenNode? Parent;
    /// <summary>Has an entry in the system's playing list.</summary>
    public bool Listed;
    public bool InPool;

    // Settings, fixed once the node plays.
    public TweenKind Kind;
    public float Duration;
    public float Delay;
    public int Loops = 1;
    public Ease Ease;
    public AnimationCurve? EaseCurve;
    public bool Relative;
    public bool Unscaled;

    /// <summary>Plays in the physics steps instead of the frame step.</summary>
    public bool PhysicsStep;
    public Action? Completed;
    public object? Link;

    // What it drives.
    public Transform? Transform;
    public IMovable? Body;
    public IFadeable? Fadeable;
    public Func<float>? FloatGetter;
    public Action<float>? FloatSetter;
    public Func<Vector3>? VectorGetter;
    public Action<Vector3>? VectorSetter;
    public Action? Callback;
    /// <summary>Bit 1 = x, 2 = y, 4 = z; 0 drives all three.</summary>
    public int Axes;
    public Vector3 End;

    // Captured when it begins.
    private Vector3 _from;
    private Vector3 _to;
    private Quaternion _fromRotation;
    private Quaternion _toRotation;
    private bool _eulerTurn;

    // Progress.
    private double _elapsed;
    private bool _begun;
    private long _loop;
    private bool _completed;
    private bool _seeking;
    private bool _completeRequested;

    /// <summary>The node has been given a frame (or its sequence reached it); its layout can no longer change.</summary>
    public bool HasPlayed => _begun || _elapsed > 0;
    public bool IsCompleted => _completed;
    public double Elapsed => _elapsed;

    /// <summary>Seconds from the node's own start to its end: delay plus every loop.</summary>
    public double Span => Delay + (double)Duration * Math.Max(Loops, 1);

    public TweenNode Root
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    /// <summary>Stops driving at once; handles go stale now, the pool takes the node back at the next pass.</summary>
    public void Die()
    {
        if (!Alive) return;
        Alive = false;
        Generation++;
    }

    /// <summary>Root only: one frame of <paramref name="dt"/> seconds. Returns false once the node is done.</summary>
    public bool Advance(double dt)
    {
        if (!Alive) return false;
        System.TargetGone = false;
        _elapsed += dt;
        _seeking = true;
        try { SeekTotal(_elapsed); }
        finally { _seeking = false; }

        if (System.TargetGone)
        {
            // Its object went away: end without callbacks, as if it had never been asked to finish.
            Die();
            return false;
        }
        if (_completeRequested && Alive)
        {
            _completeRequested = false;
            Finish();
        }
        if (_completed) Die();
        return Alive;
    }

    /// <summary>Root only: ends the tween, jumping to its end (end of the current loop when it loops forever) if asked.</summary>
    public void Kill(bool complete)
    {
        if (!Alive || Parent != null) return;
        if (!complete)
        {
            Die();
            return;
        }
        // Asked from inside its own callback: finish once the callback has returned.
        if (_seeking)
        {
            _completeRequested = true;
            return;
        }
        Finish();
    }

    private void Finish()
    {
        if (Loops < 0) Loops = (int)Math.Min(_loop + 1, int.MaxValue);
        // May run from inside another tween's callback: keep that tween's view of its targets.
        bool outerGone = System.TargetGone;
        System.TargetGone = false;
        _elapsed = Math.Max(_elapsed, Span);
        _seeking = true;
        try { SeekTotal(_elapsed); }
        finally
        {
            _seeking = false;
            System.TargetGone = outerGone;
        }
        Die();
    }

    /// <summary>
    /// Places the node at <paramref name="total"/> seconds after its own start (delay included), crossing loop ends
    /// on the way: each loop runs out (its last callbacks fire), restarts from the captured start and goes on.
    /// </summary>
    private void SeekTotal(double total)
    {
        if (_completed) return;
        if (IsGone(Link))
        {
            System.TargetGone = true;
            return;
        }
        if (total < Delay) return;
        double local = total - Delay;
        long loop;
        double t;
        bool finished = false;
        if (Duration <= 0f)
        {
            loop = 0;
            t = 0;
            finished = true;
        }
        else
        {
            loop = (long)Math.Floor(local / Duration);
            t = local - loop * (double)Duration;
            if (Loops >= 0 && loop >= Math.Max(Loops, 1))
            {
                loop = Math.Max(Loops, 1) - 1;
                t = Duration;
                finished = true;
            }
        }

        if (!_begun)
        {
            _begun = true;
            _loop = 0;
            Begin();
            if (Halted) return;
        }

        if (_loop < loop)
        {
            // A long frame may cross many loops; play out the current one and skip to the last.
            SeekLoop(Duration);
            if (Halted) return;
            RestartLoop();
            if (loop - _loop > 1)
            {
                SeekLoop(Duration);
                if (Halted) return;
                RestartLoop();
            }
            _loop = loop;
        }

        SeekLoop(t);
        if (Halted) return;
        if (finished)
        {
            _completed = true;
            Completed?.Invoke();
        }
    }

    /// <summary>Stop working this frame: the root was killed, or something it drives has gone away.</summary>
    private bool Halted => System.TargetGone || !Root.Alive;

    private void SeekLoop(double t)
    {
        if (Kind == TweenKind.Sequence)
        {
            SeekItems(t);
            return;
        }
        ApplyAt(Duration > 0f ? (float)(t / Duration) : 1f);
    }

    private void SeekItems(double t)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            if (t < item.At) break; // items are kept in start order
            if (item.Node != null)
            {
                if (!item.Node._completed) item.Node.SeekTotal(t - item.At);
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                Items[i] = item;
                item.Callback?.Invoke();
            }
            if (Halted) return;
        }
    }

    /// <summary>A loop ends: put everything back where the first loop began, latest items first.</summary>
    private void RestartLoop()
    {
        if (Kind != TweenKind.Sequence) return;
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var item = Items[i];
            if (item.Node != null) item.Node.ResetToStart();
            else if (item.Fired)
            {
                item.Fired = false;
                Items[i] = item;
            }
        }
    }

    private void ResetToStart()
    {
        if (!_begun) return;
        if (Kind == TweenKind.Sequence) RestartLoop();
        else ApplyAt(0f);
        _loop = 0;
        _completed = false;
    }

    /// <summary>Back to a blank node for the pool; drops every reference so nothing is kept alive by it.</summary>
    public void Clear()
    {
        Parent = null;
        Kind = TweenKind.Interval;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        Ease = Ease.OutQuad;
        EaseCurve = null;
        Relative = false;
        Unscaled = false;
        PhysicsStep = false;
        Completed = null;
        Link = null;
        Transform = null;
        Body = null;
        Fadeable = null;
        FloatGetter = null;
        FloatSetter = null;
        VectorGetter = null;
        VectorSetter = null;
        Callback = null;
        Axes = 0;
        End = default;
        _from = _to = default;
        _fromRotation = _toRotation = Quaternion.Identity;
        _eulerTurn = false;
        _elapsed = 0;
        _begun = false;
        _loop = 0;
        _completed = false;
        _seeking = false;
        _completeRequested = false;
        Items.Clear();
        LastStart = 0f;
        Waypoints.Clear();
        PathPoints.Clear();
        PathLengths.Clear();
        Subdivisions = 0;
    }

    /// <summary>True when <paramref name="target"/> is a scene thing that has been destroyed.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>True when this node or anything nested in it drives <paramref name="target"/>.</summary>
    public bool Drives(object target)
    {
        if (ReferenceEquals(Link, target) || ReferenceEquals(Transform, target) || ReferenceEquals(Body, target) ||
            ReferenceEquals(Fadeable, target))
            return true;
        if (Transform != null && ReferenceEquals(Transform.SceneObject, target)) return true;
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Node is { } n && n.Drives(target)) return true;
        return false;
    }
}

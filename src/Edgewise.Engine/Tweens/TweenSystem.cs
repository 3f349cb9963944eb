using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tweens;

/// <summary>
/// Plays every tween of the runtime once per frame, in the frame step (after <c>Update</c> and the frame's
/// routines, before <c>LateUpdate</c>), on game time or, for tweens that ask, on real time. Tweens play in the
/// order they were made, so a newer tween on the same property writes last. Finished and killed tweens go back
/// to a pool; steady playback allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>Nodes made with the system, before any frame: more tweens at once than a level has had so far
    /// (the claim's burst of icons) then takes them from the pool instead of making them in play.</summary>
    internal const int PrewarmedNodes = 128;

    private readonly List<TweenNode> _playing = new(256);
    private readonly Stack<TweenNode> _pool = new(PrewarmedNodes);

    public TweenSystem()
    {
        for (int i = 0; i < PrewarmedNodes; i++) _pool.Push(new TweenNode(this) { InPool = true });
    }

    /// <summary>Set by a node that finds its target destroyed; read by the root that is being played.</summary>
    internal bool TargetGone;

    /// <summary>The system of the running runtime, for tweens made without a scene object to go by.</summary>
    public static TweenSystem Current => EngineRuntime.Current.TweenSystem;

    /// <summary>The system of the runtime <paramref name="target"/> lives in; the running one for targets outside a scene.</summary>
    internal static TweenSystem For(object target) => target switch
    {
        Component c => c.Runtime.TweenSystem,
        Transform t => t.SceneObject.Runtime.TweenSystem,
        _ => Current,
    };

    /// <summary>Top-level tweens and sequences that are still running (nested ones are counted with their sequence).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _playing.Count; i++)
                if (_playing[i].Alive && _playing[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Nodes resting in the pool, ready for the next tween.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Plays every running tween by this frame's game seconds (<paramref name="dt"/>) or real seconds.</summary>
    public override void FrameStep(float dt) => Play(dt, Runtime.Clock.UnscaledDeltaTime, physicsStep: false);

    /// <summary>Plays the tweens that asked to go by the physics step (<see cref="Tween.SetPhysicsStep"/>).</summary>
    public override void FixedStep(float dt) => Play(dt, dt, physicsStep: true);

    private void Play(double gameDt, double realDt, bool physicsStep)
    {
        // Tweens made during this pass (by callbacks) wait for the next frame.
        int count = _playing.Count;
        int write = 0;
        int read = 0;
        try
        {
            for (; read < count; read++)
            {
                var node = _playing[read];
                if (node.Alive && node.Parent == null && node.PhysicsStep == physicsStep) node.Advance(node.Unscaled && !physicsStep ? realDt : gameDt);
                if (node.Alive && node.Parent == null)
                {
                    _playing[write++] = node;
                    continue;
                }
                // Dead ones go back to the pool; one that joined a sequence is just dropped, its sequence plays it.
                node.Listed = false;
                if (!node.Alive) Recycle(node);
            }
        }
        finally
        {
            // Keep whatever was not reached (a callback threw) and whatever was added meanwhile.
            for (; read < _playing.Count; read++) _playing[write++] = _playing[read];
            _playing.RemoveRange(write, _playing.Count - write);
        }
    }

    /// <summary>Ends every running tween; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _playing.Count; // not the tweens that completion callbacks make meanwhile
        for (int i = 0; i < count; i++)
        {
            var node = _playing[i];
            if (!node.Alive || node.Parent != null) continue;
            node.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Ends every running tween that drives or is linked to <paramref name="target"/>. Returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        int count = _playing.Count;
        for (int i = 0; i < count; i++)
        {
            var node = _playing[i];
            if (!node.Alive || node.Parent != null || !node.Drives(target)) continue;
            node.Kill(complete);
            n++;
        }
        return n;
    }

    internal TweenNode Rent(TweenKind kind, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "duration must be >= 0 seconds");
        var node = _pool.Count > 0 ? _pool.Pop() : new TweenNode(this);
        node.Kind = kind;
        node.Duration = duration;
        node.Alive = true;
        node.InPool = false;
        node.Listed = true;
        _playing.Add(node);
        return node;
    }

    /// <summary>
    /// Returns a dead node and everything nested in it to the pool. A node that still has an entry in the playing
    /// list waits for that entry to be dropped, so no node is ever listed twice or pooled twice.
    /// </summary>
    private void Recycle(TweenNode node)
    {
        if (node.InPool) return;
        node.Die();
        for (int i = 0; i < node.Items.Count; i++)
            if (node.Items[i].Node is { } child) Recycle(child);
        if (node.Listed)
        {
            node.Parent = null;
            return;
        }
        node.Clear();
        node.InPool = true;
        _pool.Push(node);
    }
}

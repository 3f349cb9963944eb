/*
 * Drives iterator-based routines by calling MoveNext whenever the wait they last yielded is over.
 * Start runs a body to its first wait and keeps it in one list; the frame pass and the
 * end-of-frame pass walk that list, ask Ready, and let Advance take the next step. Advance stamps
 * each routine with the frame and pass of its yield, which RunPass compares on later visits.
 * Finished routines stay in the list, and in Count, until a pass ends and compacts it.
 */
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Engine.Routines;

/// <summary>Advances every routine of a runtime: after <c>Update</c> for time, frame and condition waits, after drawing for end-of-frame waits.</summary>
public sealed class RoutineRunner
{
    private readonly GameClock _clock;
    private readonly List<Routine> _active = new();
    /// <summary>
    /// Read by Advance to stamp a yield; it stays false outside passes, so a routine started from
    /// Update counts as yielded before the end pass.
    /// </summary>
    private bool _inEndPass;

    internal RoutineRunner(GameClock clock) => _clock = clock;

    public int Count => _active.Count;

    /// <summary>Starts <paramref name="body"/> and runs it at once to its first wait.</summary>
    public Routine Start(Component? owner, IEnumerator<Wait?> body)
    {
        var routine = new Routine(owner, body, this);
        if (owner != null)
        {
            // Checked before the routine joins either list, so a refused start leaves nothing
            // behind.
            if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
                throw new InvalidOperationException($"cannot start a routine on inactive {owner}");
            owner.Routines.Add(routine);
        }
        _active.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void RunFramePass() => RunPass(endOfFrame: false);
    internal void RunEndOfFramePass() => RunPass(endOfFrame: true);

    private void RunPass(bool endOfFrame)
    {
        _inEndPass = endOfFrame;
        int frame = _clock.FrameCount;
        // Routines started during this pass lie beyond this count and wait for a later one. The
        // second loop bound covers Clear emptying the list midway.
        int count = _active.Count;
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            // A null yielded in frame 10 resumes in frame 11. An end-of-frame wait yielded in
            // frame 10's frame pass resumes in that frame's end pass; yielded in the end pass, it
            // waits for frame 11's.
            var r = _active[i];
            if (!r.IsRunning) continue;
            // A wait never ends in the pass (or, for frame waits, the frame) in which it was yielded.
            if (endOfFrame ? (r.YieldedFrame == frame && r.YieldedInEndPass) : r.YieldedFrame >= frame) continue;
            if (Ready(r, endOfFrame)) Advance(r);
        }
        // Compact finished routines in place; no allocation.
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].IsRunning) _active[w++] = _active[i];
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        _inEndPass = false;
    }

    private bool Ready(Routine r, bool endOfFrame)
    {
        switch (r.Current)
        {
            case null:
                return !endOfFrame;
            case WaitEndOfFrame:
                return endOfFrame;
            case WaitSeconds s:
                return !endOfFrame && (s.RealTime ? _clock.UnscaledElapsed : _clock.ElapsedPrecise) >= r.ResumeAt;
            case WaitUntil u:
                return !endOfFrame && u.Condition();
            // A waiter listed before the routine it waits for sees the end one frame later, since
            // it was already visited in this pass.
            case Routine other:
                return !endOfFrame && !other.IsRunning;
            default:
                return !endOfFrame;
        }
    }

    private void Advance(Routine r)
    {
        if (!r.Body.MoveNext())
        {
            r.Stop();
            return;
        }
        // The body may have stopped its own routine while it ran; its last yield is then ignored.
        if (!r.IsRunning) return;
        r.Current = r.Body.Current;
        r.YieldedFrame = _clock.FrameCount;
        r.YieldedInEndPass = _inEndPass;
        if (r.Current is WaitSeconds s)
            r.ResumeAt = (s.RealTime ? _clock.UnscaledElapsed : _clock.ElapsedPrecise) + s.Duration;
    }

    internal void Clear()
    {
        // Marked as ended first, so a routine that is inside Advance right now does not record
        // another wait.
        foreach (var r in _active) r.IsRunning = false;
        _active.Clear();
    }
}

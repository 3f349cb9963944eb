using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Routines;

/// <summary>A running timed sequence. Yield one from another routine to wait until it ends.</summary>
public sealed class Routine : Wait
{
    internal Routine(Component? owner, IEnumerator<Wait?> body, RoutineRunner runner)
    {
        Owner = owner;
        Body = body;
        Runner = runner;
    }

    internal Component? Owner;
    internal IEnumerator<Wait?> Body;
    internal RoutineRunner Runner;
    internal Wait? Current;
    internal double ResumeAt;
    internal int YieldedFrame;
    internal bool YieldedInEndPass;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the routine where it stands; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner?.Routines.Remove(this);
        Body.Dispose();
    }
}

namespace Edgewise.Engine.Routines;

/// <summary>
/// What a routine yields. <c>null</c> (or <see cref="NextFrame"/>) resumes in the next frame; the others
/// resume after a span of game time, at the end of a frame, or once a condition holds.
/// </summary>
public abstract class Wait
{
    public static Wait? NextFrame => null;
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, realTime: true);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
}

/// <summary>Resumes once this many seconds of game time (or real time) have passed.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds, bool realTime = false)
    {
        Duration = seconds;
        RealTime = realTime;
    }

    public float Duration { get; }
    public bool RealTime { get; }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame : Wait
{
}

/// <summary>Resumes in the first frame in which the condition is true (checked after <c>Update</c>).</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Finish;

public sealed partial class FinishChecker
{
    // A firework run: after its delay, volleys one shot delay apart while the shared counter lasts. Kept as the
    // component's own timers, stepped at the frames and times a routine would resume (never in the frame it
    // started or last fired, once the clock has reached the wait's end), because a routine makes its body and every
    // wait anew at each run. Runs step in the order they started, as routines do.
    private struct FireworkRun
    {
        public ParticleEffect[] Fireworks;
        public double ResumeAt;
        public int WaitedFromFrame;
    }

    private readonly List<FireworkRun> _fireworkRuns = new(4);

    /// <summary>Firework runs still going (waiting for their delay or between volleys).</summary>
    internal int FireworkRunCount => _fireworkRuns.Count;

    private void StartFireworkRun(float delay, ParticleEffect[] fireworks)
    {
        currentFireworkShotNumber = fireworkShotNumber;
        var clock = Runtime.Clock;
        _fireworkRuns.Add(new FireworkRun { Fireworks = fireworks, ResumeAt = clock.ElapsedPrecise + delay, WaitedFromFrame = clock.FrameCount });
    }

    protected override void Update()
    {
        if (_fireworkRuns.Count == 0) return;
        var clock = Runtime.Clock;
        int frame = clock.FrameCount;
        int count = _fireworkRuns.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var run = _fireworkRuns[i];
            if (run.WaitedFromFrame < frame && clock.ElapsedPrecise >= run.ResumeAt)
            {
                if (!(currentFireworkShotNumber > 0)) continue; // the run is over
                currentFireworkShotNumber--;
                for (int k = 0; k < run.Fireworks.Length; k++) run.Fireworks[k].Play(true);
                run.ResumeAt = clock.ElapsedPrecise + fireworkShotDelay;
                run.WaitedFromFrame = frame;
            }
            _fireworkRuns[kept++] = run;
        }
        _fireworkRuns.RemoveRange(kept, count - kept);
    }

    // Switched off with its object, a run stops there, as a routine would.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) _fireworkRuns.Clear();
    }
}

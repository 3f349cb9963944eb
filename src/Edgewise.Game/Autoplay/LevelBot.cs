using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;

namespace Edgewise.Game.Autoplay;

/// <summary>
/// Plays the game on a headless host as a player would, through the one finger only: shops before the run
/// (buys a knife, merges two alike, buys sharpness, when the coins allow), then holds the hold control, letting
/// go in time for the traps it has watched (to win; see <see cref="TrapWatch"/>) or running into one (to lose),
/// or presses restart partway; then claims the result and waits for the next level to load. For soaks, balance
/// runs and benchmarks alike.
/// </summary>
public sealed partial class LevelBot
{
    /// <summary>The hold control carries this tag.</summary>
    public const string HoldTag = "HoldControl";

    /// <summary>The result screen's claim button carries this tag.</summary>
    public const string ClaimTag = "Claim";

    /// <summary>Seconds the result screen stays up before the claim, so the reward counts up.</summary>
    public const float ClaimDelay = 2.2f;


    /// <summary>Seconds of run before a planned restart.</summary>
    public const float RestartAfter = 1.5f;

    /// <summary>A level that has not ended after this many simulated seconds is a fault of the game.</summary>
    public const float MaxLevelSeconds = 240f;

    private readonly HeadlessHost _host;
    private readonly TrapWatch _traps = new();
    private Vector2 _finger;
    private bool _down;
    private int _steps;

    public LevelBot(HeadlessHost host) => _host = host;

    /// <summary>Called after every frame the bot steps (a soak checks the store there); may be null.</summary>
    public Action? AfterStep { get; set; }

    /// <summary>
    /// Plays the level now on screen to its end by <paramref name="plan"/>, shopping first when
    /// <paramref name="shop"/>, and returns once the next scene has loaded and run its first frame.
    /// </summary>
    public LevelOutcome Play(LevelPlan plan, bool shop = true)
    {
        _steps = 0;
        var scene = _host.Scene;
        int buildIndex = scene.BuildIndex;
        _traps.Gather(scene, _host.Runtime.Clock.FixedDeltaTime);
        int bought = 0, merged = 0, upgraded = 0;
        if (shop) Shop(ref bought, ref merged, ref upgraded);

        var slicer = _host.FindComponent<Slicer>();
        var hold = HoldPoint();
        Press(hold);
        bool restarted = false;
        float limit = MaxLevelSeconds / _host.FrameTime;
        while (!ResultShown())
        {
            if (!ReferenceEquals(_host.Scene, scene))
            {
                restarted = true;
                break;
            }
            if (_steps > limit) throw new InvalidOperationException($"level {buildIndex} ({plan}) did not end within {MaxLevelSeconds} s");
            if (plan == LevelPlan.Restart && _steps * _host.FrameTime >= RestartAfter && LevelController.instance is { IsStarted: true })
            {
                Release();
                Step();
                var restart = _host.FindComponent<RestartButton>();
                Tap(ScreenPoints.ScreenCenterOf(restart.SceneObject));
                if (!WaitForSceneChange(scene)) throw new InvalidOperationException($"level {buildIndex}: the restart button loaded nothing");
                restarted = true;
                break;
            }
            bool wantHold = plan switch
            {
                LevelPlan.Win => _traps.ShouldHold(slicer),
                LevelPlan.Lose => _traps.ShouldHoldToLose(slicer),
                _ => true,
            };
            if (wantHold && !_down) Press(hold);
            else if (!wantHold && _down) Release();
            Step();
        }
        Release();
        if (restarted)
        {
            Step();
            return new LevelOutcome(plan, buildIndex, false, false, true, bought, merged, upgraded, _steps, _steps * _host.FrameTime);
        }

        var result = RewardController.instance!;
        bool lost = result.isLose;
        StepFor(ClaimDelay);
        var claim = FindTagged(ClaimTag) ?? throw new InvalidOperationException($"level {buildIndex}: the result screen has no claim button");
        Tap(ScreenPoints.ScreenCenterOf(claim));
        if (!WaitForSceneChange(scene)) throw new InvalidOperationException($"level {buildIndex}: the claim loaded no level");
        Step();
        return new LevelOutcome(plan, buildIndex, !lost, lost, false, bought, merged, upgraded, _steps, _steps * _host.FrameTime);
    }

    private static bool ResultShown() => RewardController.instance is { } r && r.hidablePanel.ActiveInHierarchy;

    private Vector2 HoldPoint()
    {
        var hold = FindTagged(HoldTag);
        return hold != null ? ScreenPoints.ScreenCenterOf(hold) : new Vector2(_host.Runtime.Display.Width * 0.5f, _host.Runtime.Display.Height * 0.5f);
    }

    private bool WaitForSceneChange(Scene from)
    {
        for (int i = 0; i < 600; i++)
        {
            if (!ReferenceEquals(_host.Scene, from)) return true;
            Step();
        }
        return false;
    }

    private void Step()
    {
        _host.Step();
        _steps++;
        _traps.Observe(_host.Runtime.Clock.PendingSteps);
        AfterStep?.Invoke();
    }

    private void StepFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / _host.FrameTime);
        for (int i = 0; i < frames; i++) Step();
    }

    private void Press(Vector2 at)
    {
        _finger = at;
        _down = true;
        _host.PointerDown(at);
    }

    private void Release()
    {
        if (!_down) return;
        _down = false;
        _host.PointerUp(_finger);
    }

    private void Tap(Vector2 at)
    {
        Press(at);
        Step();
        Release();
        Step();
    }

    private SceneObject? FindTagged(string tag) => TaggedObjects.FindActive(_host.Runtime, tag);
}

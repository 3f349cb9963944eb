using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Xunit;
using static Edgewise.Engine.Tests.Interface.InterfaceBuilder;

namespace Edgewise.Engine.Tests.Interface;

/// <summary>
/// A step hook (a replay recorder or player) takes the pointer at physics steps. When game time stands still no
/// step runs, and a button over the stopped game must still answer, or a paused question could never be answered.
/// </summary>
public sealed class StepHookPointerTests : EngineTestBase
{
    private sealed class RoutingHook : IPhysicsStepHook
    {
        public int Steps;
        public void BeforePhysicsStep(EngineRuntime runtime)
        {
            Steps++;
            runtime.InterfaceSystem.RouteQueued();
        }

        public void AfterPhysicsStep(EngineRuntime runtime) { }
    }

    [Theory]
    [InlineData(1f, true)]  // time runs: the tap arrives with a physics step
    [InlineData(0f, false)] // time stands still: no step runs, the tap arrives by frame
    public void A_tap_under_a_step_hook_reaches_its_button_whether_or_not_game_time_runs(float timeScale, bool stepsRun)
    {
        var canvas = Canvas();
        var image = Box(canvas, "Answer", new Vector2(540, 960), new Vector2(300, 120));
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Step();

        var hook = new RoutingHook();
        Host.Runtime.StepHook = hook;
        Host.Runtime.Clock.TimeScale = timeScale;
        Host.TapOn("Canvas/Answer");
        Host.Step(2);

        Assert.Equal(1, clicks);
        Assert.Equal(stepsRun, hook.Steps > 0);
    }
}

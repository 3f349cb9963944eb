namespace Edgewise.Engine.Hosting;

/// <summary>
/// Runs around every physics step of a runtime: a replay recorder or player hands the pointer to the game
/// here, step by step, and reads the state after each step, so a run repeats whatever the frame rate.
/// </summary>
public interface IPhysicsStepHook
{
    /// <summary>Before the step's fixed updates; pointer events routed here are seen by this step.</summary>
    void BeforePhysicsStep(EngineRuntime runtime);

    /// <summary>After the step's fixed updates and physics systems.</summary>
    void AfterPhysicsStep(EngineRuntime runtime);
}

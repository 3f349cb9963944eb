namespace Edgewise.Engine.Hosting;

/// <summary>
/// A runtime-wide service with its own place in the frame (physics, tweens, interface, animation).
/// Within each hook, systems run in the order the runtime registered them: the list in
/// <see cref="EngineRuntime"/>'s constructor is the frame order.
/// </summary>
public abstract class EngineSystem
{
    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>After the start pass, before the physics steps: input routing.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Inside each physics step, after every <c>FixedUpdate</c>. <paramref name="dt"/> in game seconds.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After <c>Update</c> and the frame's routines, before <c>LateUpdate</c>: tweens, animation.</summary>
    public virtual void FrameStep(float dt) { }

    /// <summary>After <c>LateUpdate</c>, before drawing: particles, trails, skinned meshes.</summary>
    public virtual void LateFrameStep(float dt) { }

    /// <summary>When the current scene is about to be replaced.</summary>
    public virtual void OnSceneUnloading(Scenes.Scene scene) { }
}

using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Obstacles;

/// <summary>
/// Waits <see cref="idleTime"/> from its start, fades out over <see cref="disappearingTime"/> and then switches
/// itself off, telling its holder. Either time at −1 keeps it where it is for good.
/// </summary>
public sealed class DisappearingObject : Component
{
    public const float Never = -1f;

    /// <summary>Objects that have vanished since the program started; a replay compares it step by step.</summary>
    public static int objectsVanished;

    public float idleTime;
    public float disappearingTime;
    public DisappearingHolder holder = null!;

    /// <summary>Seconds since the object started, counted in physics steps.</summary>
    public float currentTime;

    public ColorLerpShaderController shaderController = null!;

    [StaticReset]
    private static void ResetStatics() => objectsVanished = 0;

    protected override void Start()
    {
        shaderController = GetComponent<ColorLerpShaderController>() ?? throw new InvalidOperationException($"DisappearingObject on \"{Transform.Path}\" needs a ColorLerpShaderController on its object");
        var group = holder ?? throw new InvalidOperationException($"DisappearingObject on \"{Transform.Path}\" has no holder");
        group.InitDisappearingObject();
        // One that fades makes its copies of the materials now; one that never does keeps the shared ones.
        if (idleTime != Never && disappearingTime != Never) shaderController.Prepare();
    }

    // The wall is a trap the knife meets, so it goes by physics step as the knife does: summed from frame times
    // it vanished a step early or late depending on the frame rate, and a replay at another rate went apart.
    protected override void FixedUpdate()
    {
        if (idleTime == Never || disappearingTime == Never) return;
        currentTime += Time.FixedDeltaTime;
        shaderController.SetLerpValue((currentTime - idleTime) / disappearingTime);
        if (currentTime >= idleTime + disappearingTime)
        {
            SceneObject.SetActive(false);
            objectsVanished++;
            holder.OnDisappearObject();
        }
    }
}

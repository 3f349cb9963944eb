using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Obstacles;

/// <summary>
/// Waits <see cref="idleTime"/> from its start, fades out over <see cref="disappearingTime"/> and then switches
/// itself off, telling its holder. Either time at −1 keeps it where it is for good.
/// </summary>
public sealed class DisappearingObject : Component
{
    public const float Never = -1f;

    public float idleTime;
    public float disappearingTime;
    public DisappearingHolder holder = null!;

    /// <summary>Seconds since the object started.</summary>
    public float currentTime;

    public ColorLerpShaderController shaderController = null!;

    protected override void Start()
    {
        shaderController = GetComponent<ColorLerpShaderController>() ?? throw new InvalidOperationException($"DisappearingObject on \"{Transform.Path}\" needs a ColorLerpShaderController on its object");
        var group = holder ?? throw new InvalidOperationException($"DisappearingObject on \"{Transform.Path}\" has no holder");
        group.InitDisappearingObject();
    }

    protected override void Update()
    {
        if (idleTime == Never || disappearingTime == Never) return;
        currentTime += Time.DeltaTime;
        shaderController.SetLerpValue((currentTime - idleTime) / disappearingTime);
        if (currentTime >= idleTime + disappearingTime)
        {
            SceneObject.SetActive(false);
            holder.OnDisappearObject();
        }
    }
}

using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Run;

/// <summary>
/// Praise for slicing without a break: each step of slicing lengthens the run, and once the run is long enough
/// a praise image from the strongest group it has earned rises from <see cref="spawnPosition"/>, no more often
/// than every <see cref="Congratulations.swapTime"/> of slicing.
/// </summary>
public sealed class FlyingTextController : Component
{
    public Congratulations congratulations = null!;

    /// <summary>Where praise images appear.</summary>
    public Transform spawnPosition = null!;

    public string poolName = "FlyingText";

    /// <summary>Seconds since the last step of slicing.</summary>
    public float currentBreakTime;

    /// <summary>Seconds of the current unbroken run.</summary>
    public float currentSliceTime;

    /// <summary>Seconds of slicing since the last praise image.</summary>
    public float currentSwapTime;

    // Praise images are parented here while they fly: room for the whole pool now, not at the first busy moment.
    protected override void Start() =>
        Transform.EnsureChildCapacity(Transform.ChildCount + Runtime.Pools.FreeCount(poolName));

    protected override void FixedUpdate()
    {
        currentBreakTime += Time.FixedDeltaTime;
        if (currentBreakTime >= congratulations.breakTime) currentSliceTime = 0f;
    }

    /// <summary>One fixed step of slicing. Wired in the level to the slicing controller's per-step event.</summary>
    public void Slice()
    {
        if (!IsActiveAndEnabled) return;
        float step = Time.FixedDeltaTime;
        currentBreakTime = 0f;
        currentSliceTime += step;
        currentSwapTime += step;
        var groups = congratulations.list;
        if (currentSliceTime <= groups[0].sliceTime) return;
        if (currentSwapTime <= congratulations.swapTime) return;
        currentSwapTime = 0f;
        int group = 0;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].sliceTime < currentSliceTime) group = i;
        SpawnText(group);
    }

    /// <summary>Shows one praise image of group <paramref name="groupIndex"/>.</summary>
    public void SpawnText(int groupIndex)
    {
        var obj = Pools.Take(poolName, spawnPosition.Position, System.Numerics.Quaternion.Identity);
        var sprites = congratulations.list[groupIndex].textSprites;
        var text = obj.GetComponent<FlyingText>() ?? throw new InvalidOperationException($"pool \"{poolName}\" gives objects without a FlyingText");
        text.textImage.sprite = sprites[SharedRandom.Range(0, sprites.Length)];
        obj.Transform.SetParent(Transform, keepWorld: true);
    }
}

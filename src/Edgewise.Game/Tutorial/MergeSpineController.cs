using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Tutorial;

/// <summary>
/// The merge finger: a looping hint that presses on the first knife, drags to the second and lifts. Each cycle
/// builds the next one, so hiding this object ends the loop after the cycle in progress.
/// </summary>
public sealed class MergeSpineController : Component, IContentLoaded
{
    public const string FallAnimation = "fall";
    public const string IdleAnimation = "idle";
    public const string LiftAnimation = "lift";

    /// <summary>Seconds to wait after <see cref="SetTarget"/> before the finger shows.</summary>
    public const float StartDelay = 0.5f;

    public SkeletalAnimation finger = null!;
    public float moveTime = 1f;
    public float cicleDelayTime = 1f;
    public float fallTime = 0.33f;
    public Transform? firstTarget;
    public Transform? secondTarget;

    private Action? _showAndBuild;
    private Action? _buildCycle;
    private Action? _fall;
    private Action? _idle;
    private Action? _lift;

    /// <summary>Cycles built since the last <see cref="SetTarget"/>.</summary>
    public int Cycles { get; private set; }

    void IContentLoaded.OnContentLoaded()
    {
        if (finger == null) throw new ContentProblem("finger is not set: the merge hint needs the finger's animation");
    }

    /// <summary>Takes the first two placements as the knives to merge; the hint starts half a second later.</summary>
    public void SetTarget(List<Transform> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        if (targets.Count < 2) throw new ArgumentException("the merge hint needs two knives", nameof(targets));
        firstTarget = targets[0];
        secondTarget = targets[1];
        _showAndBuild ??= ShowAndBuild;
        Cycles = 0;
        Sequence.Create().AppendInterval(StartDelay).AppendCallback(_showAndBuild);
    }

    private void ShowAndBuild()
    {
        SceneObject.SetActive(true);
        BuildCycle();
    }

    private void BuildCycle()
    {
        // Hidden means done: this is how the loop ends.
        if (!SceneObject.ActiveSelf || IsDestroyed || secondTarget == null) return;
        _buildCycle ??= BuildCycle;
        _fall ??= Fall;
        _idle ??= Idle;
        _lift ??= Lift;
        Cycles++;
        Sequence.Create()
            .AppendCallback(_fall)
            .AppendInterval(fallTime)
            .AppendCallback(_idle)
            .Append(finger.Transform.DoMove(secondTarget.Position, moveTime))
            .AppendCallback(_lift)
            .AppendInterval(cicleDelayTime)
            .AppendCallback(_buildCycle);
    }

    private void Fall()
    {
        if (firstTarget != null) finger.Transform.Position = firstTarget.Position;
        finger.SetAnimation(0, FallAnimation, false);
    }

    private void Idle() => finger.SetAnimation(0, IdleAnimation, false);

    private void Lift() => finger.SetAnimation(0, LiftAnimation, false);
}

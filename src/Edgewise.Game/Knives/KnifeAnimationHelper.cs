using Edgewise.Engine.Events;
using Edgewise.Engine.Routines;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Knives;

/// <summary>
/// Turns moments of the knife's animations into events. The end of an animation is passed on a frame later
/// and after a delay, so its listeners never run inside the animation's own callback.
/// </summary>
public sealed class KnifeAnimationHelper : Component
{
    public GameEvent onFallOnPillow = new();
    public GameEvent onEndAnimation = new();

    /// <summary>Seconds between the end of the animation and <see cref="onEndAnimation"/>.</summary>
    public float delayAfterAnimation;

    public bool needEndAnimation;

    public void FallOnPillow() => onFallOnPillow.Invoke();

    public void OnEndAnimation() => needEndAnimation = true;

    protected override void Update()
    {
        if (!needEndAnimation) return;
        needEndAnimation = false;
        StartRoutine(EndAfterDelay());
    }

    private IEnumerator<Wait?> EndAfterDelay()
    {
        yield return Wait.Seconds(delayAfterAnimation);
        onEndAnimation.Invoke();
    }
}

namespace Edgewise.Engine.Rendering;

/// <summary>A state of an animator controller: a clip played at a speed, with its ways out in order of priority.</summary>
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>May be empty: the state then holds whatever pose it finds.</summary>
    public AnimationClip? clip;

    public float speed = 1f;
    public AnimatorTransition[] transitions = Array.Empty<AnimatorTransition>();
}

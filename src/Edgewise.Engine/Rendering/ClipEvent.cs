namespace Edgewise.Engine.Rendering;

/// <summary>At <see cref="time"/> seconds into a clip, call the public method <see cref="function"/> (no arguments) of a component on the animated object.</summary>
public sealed class ClipEvent
{
    public float time;
    public string function = "";
}

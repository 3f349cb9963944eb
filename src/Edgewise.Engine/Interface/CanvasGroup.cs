using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>
/// Fades and gates a whole branch of the interface: every graphic below draws at its own opacity times
/// <see cref="alpha"/>; with <see cref="interactable"/> off buttons below ignore the pointer; with
/// <see cref="blocksRaycasts"/> off the pointer passes through the branch. Read at each layout pass.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Start afresh here instead of multiplying with the groups above.</summary>
    public bool ignoreParentGroups;

    public float Opacity
    {
        get => alpha;
        set => alpha = value;
    }
}

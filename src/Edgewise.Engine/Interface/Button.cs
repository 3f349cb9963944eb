using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>
/// A plain tap control: a click on the element (or a child without its own handler) invokes
/// <see cref="onClick"/> while the button is interactable and no canvas group above turned interaction off.
/// Needs a graphic that takes the pointer on the element or below it.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool interactable = true;
    public GameEvent onClick = new();

    /// <summary>Reacts to the pointer now: its own flag and every canvas group above allow it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable) return false;
            var rect = GetComponent<RectTransform>();
            return rect == null || rect.GroupInteractable;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable) onClick.Invoke();
    }
}

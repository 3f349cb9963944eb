namespace Edgewise.Engine.Interface;

/// <summary>Heard at the start of a frame, before the physics steps, when the pointer moves while this element is being dragged (the move that began the drag included).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

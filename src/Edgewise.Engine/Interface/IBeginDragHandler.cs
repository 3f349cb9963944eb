namespace Edgewise.Engine.Interface;

/// <summary>Heard at the start of a frame, before the physics steps, when the pointer pressed on this element moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

namespace Edgewise.Engine.Interface;

/// <summary>Heard at the start of a frame, before the physics steps, when the press that dragged this element ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

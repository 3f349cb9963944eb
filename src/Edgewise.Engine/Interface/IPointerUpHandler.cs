namespace Edgewise.Engine.Interface;

/// <summary>Heard at the start of a frame, before the physics steps, when the press that began on this element ends, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

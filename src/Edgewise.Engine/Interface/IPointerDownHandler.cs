namespace Edgewise.Engine.Interface;

/// <summary>Heard at the start of a frame, before the physics steps, when a press lands on this element (or one below it without a press handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

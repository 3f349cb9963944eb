namespace Edgewise.Engine.Interface;

/// <summary>Heard at the start of a frame, before the physics steps, when a press on this element ends over it again without having turned into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

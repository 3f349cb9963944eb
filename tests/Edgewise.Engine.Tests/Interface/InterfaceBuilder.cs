using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tests.Interface;

/// <summary>Builds small interface trees in code for the tests.</summary>
internal static class InterfaceBuilder
{
    public static Canvas Canvas(string name = "Canvas")
    {
        var obj = SceneObject.Create(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Canvas>();
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var obj = SceneObject.Create(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.sizeDelta = sizeDelta;
        rect.anchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>An image centred at <paramref name="center"/> (reference pixels from the canvas's lower left corner).</summary>
    public static Image Box(Component parent, string name, Vector2 center, Vector2 size, bool raycastTarget = true)
    {
        var zero = Vector2.Zero;
        var rect = Rect(parent, name, zero, zero, new Vector2(0.5f, 0.5f), size, center);
        var image = rect.SceneObject.AddComponent<Image>();
        image.raycastTarget = raycastTarget;
        return image;
    }

    /// <summary>Window point (origin top left) of an interface point, on the current screen.</summary>
    public static Vector2 Window(float x, float y) => Screen.ToWindow(new Vector2(x, y));
}

/// <summary>Writes every pointer callback it hears into a shared log, as "name:kind".</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> log = new();

    public void OnPointerDown(PointerEventData eventData) => log.Add(Name + ":down");
    public void OnPointerUp(PointerEventData eventData) => log.Add(Name + ":up");
    public void OnPointerClick(PointerEventData eventData) => log.Add(Name + ":click");
    public void OnBeginDrag(PointerEventData eventData) => log.Add(Name + ":begin");
    public void OnDrag(PointerEventData eventData) => log.Add(Name + ":drag");
    public void OnEndDrag(PointerEventData eventData) => log.Add(Name + ":end");
}

/// <summary>Press, release and click only: no drag taker, like a plain button.</summary>
public sealed class TapLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> log = new();

    public void OnPointerDown(PointerEventData eventData) => log.Add(Name + ":down");
    public void OnPointerUp(PointerEventData eventData) => log.Add(Name + ":up");
    public void OnPointerClick(PointerEventData eventData) => log.Add(Name + ":click");
}

/// <summary>Follows the finger the way the inventory's icons do: start place plus the pointer's way since the press.</summary>
public sealed class FollowFinger : Component, IPointerDownHandler, IDragHandler
{
    private Vector3 _startPosition;
    private Vector2 _pressPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
        _startPosition = Transform.Position;
        _pressPosition = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var moved = eventData.Position - _pressPosition;
        Transform.Position = _startPosition + new Vector3(moved, 0f);
    }
}

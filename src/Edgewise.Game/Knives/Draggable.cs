using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Knives;

/// <summary>
/// A knife icon of the merge inventory, taken from a pool. It follows the pointer while dragged and tells the
/// inventory when a drag starts, when it is released (every release, a tap too) and when it is tapped.
/// Interface positions are screen pixels, so a pointer movement is added to the icon's place as it is.
/// </summary>
public sealed class Draggable : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    public DragableDelegate? dragEndedCallback;
    public DragableDelegate? dragStartedCallback;
    public DragableDelegate? clickCallback;

    public RectTransform rectTransform = null!;

    /// <summary>The icon's world position at the last press; a rejected drop goes back here.</summary>
    public Vector3 spriteDragPosition;

    public InventoryCell? cell;
    public Image icon = null!;
    public KnivesOrder knivesOrder = null!;

    /// <summary>Colour of the tier label of a knife that cannot be merged any further.</summary>
    public Color closedColor = Color.White;

    /// <summary>A drag has begun since the last press.</summary>
    public bool isMoved;

    public Text tierLabel = null!;

    /// <summary>True from press to release.</summary>
    public bool isDragged;

    /// <summary>Screen position where the press began, z = 0.</summary>
    public Vector3 mouseDragStartPosition;

    /// <summary>Optional mark shown while this icon's knife is the one in use.</summary>
    public SceneObject? inUseMark;

    /// <summary>Scale while the icon is held, so the knife under the finger stands out.</summary>
    public float dragScale = 1.15f;

    private KnifeParameter? _knife;
    private Tween _flight;

    [SuppressMessage("Style", "IDE1006", Justification = "the name the shop and the tutorial read")]
    public KnifeParameter knife => _knife!;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
    }

    public void SetKnifeParameter(KnifeParameter newKnife)
    {
        _knife = newKnife;
        tierLabel.text = (newKnife.tier + 1).ToString(CultureInfo.InvariantCulture);
        var data = knivesOrder.data;
        bool closed = newKnife.tier + 1 == data.Length ||
            (knivesOrder.haveMaxLevel && newKnife.tier + 1 < data.Length && data[newKnife.tier + 1].unlockLevel > SaveLoadManager.Current.currentLevel);
        // Nothing turns the colour back: a knife only ever closes further up the tiers.
        if (closed) tierLabel.color = closedColor;
        icon.sprite = newKnife.outline;
    }

    /// <summary>Shows or hides the in-use mark.</summary>
    public void SetInUse(bool inUse) => inUseMark?.SetActive(inUse);

    /// <summary>
    /// The flight of a bought knife from the world point <paramref name="from"/> into its cell. It flies in the
    /// panel's own space, so it still lands on the cell when the panel itself is sliding meanwhile.
    /// </summary>
    internal void Fly(Vector3 from, InventoryCell into, float seconds)
    {
        _flight.Kill();
        Transform.Position = from;
        var target = into.Transform.Position;
        var local = Transform.Parent is { } parent ? parent.InverseTransformPoint(target) : target;
        _flight = Transform.DoLocalMove(local, seconds).SetLink(this);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A press ends a flight at once, so the icon is where its cell is when it is picked up.
        if (_flight.IsActive) _flight.Complete();
        isDragged = true;
        var p = eventData.Position;
        mouseDragStartPosition = new Vector3(p.X, p.Y, 0f);
        spriteDragPosition = Transform.Position;
        isMoved = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isMoved)
        {
            isMoved = true;
            Transform.SetAsLastSibling();
            Transform.LocalScale = new Vector3(dragScale, dragScale, 1f);
            dragStartedCallback?.Invoke(this);
        }
        if (!isDragged) return;
        var p = eventData.Position;
        Transform.Position = new Vector3(
            spriteDragPosition.X + (p.X - mouseDragStartPosition.X),
            spriteDragPosition.Y + (p.Y - mouseDragStartPosition.Y),
            spriteDragPosition.Z);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isDragged = false;
        Transform.LocalScale = Vector3.One;
        dragEndedCallback?.Invoke(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isMoved) clickCallback?.Invoke(this);
    }
}

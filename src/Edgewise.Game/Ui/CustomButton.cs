using System.Numerics;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Content;
using Edgewise.Engine.Events;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Ui;

/// <summary>
/// The game's pressable button: it sinks (and may shrink) while held, swaps its picture for pressed and
/// disabled looks, and reports press, release and click. A disabled button ignores the pointer entirely.
/// </summary>
public sealed class CustomButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // Not a content field: every button starts enabled, and only code turns it off.
    internal bool isEnabled = true;

    [ContentField] private Sprite? _clickedSprite = null;
    [ContentField] private Sprite? _disabledSprite = null;

    /// <summary>How far the button sinks while held, in its parent's units (reference pixels), along its own down axis.</summary>
    [ContentField] private float _pressingDepth = 6f;
    [ContentField] private bool _useScaling = false;
    [ContentField] private Vector3 _pressingScale = new(0.9f, 0.9f, 0.9f);
    [ContentField] private GameEvent _pointerClick = new();
    [ContentField] private GameEvent _pointerDown = new();
    [ContentField] private GameEvent _pointerUp = new();

    private Image? _buttonImage;
    private Sprite? _defaultSprite;
    private RectTransform? _selfRTransform;
    private Vector3 _defaultScale;

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            isEnabled = value;
            if (_buttonImage != null) _buttonImage.sprite = !value && _disabledSprite != null ? _disabledSprite : _defaultSprite;
        }
    }

    public GameEvent PointerClick => _pointerClick;
    public GameEvent PointerDown => _pointerDown;
    public GameEvent PointerUp => _pointerUp;

    protected override void Awake()
    {
        _selfRTransform = GetComponent<RectTransform>();
        _buttonImage = GetComponent<Image>();
        _defaultSprite = _buttonImage?.sprite;
        _defaultScale = Transform.LocalScale;
    }

    /// <summary>Invokes the click event whether or not the button is enabled; the shop opens itself this way.</summary>
    public void InvokeClick() => _pointerClick.Invoke();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isEnabled) return;
        Sink(-_pressingDepth);
        if (_useScaling) Transform.LocalScale = _pressingScale;
        if (_clickedSprite != null && _buttonImage != null) _buttonImage.sprite = _clickedSprite;
        _pointerDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isEnabled) return;
        Sink(_pressingDepth);
        if (_useScaling) Transform.LocalScale = _defaultScale;
        if (_clickedSprite != null && _buttonImage != null) _buttonImage.sprite = _defaultSprite;
        _pointerUp.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isEnabled) return;
        Runtime.FindSystem<Platform.SoundService>()?.Play(Platform.SoundService.Button);
        _pointerClick.Invoke();
    }

    // A move along the button's own up axis, so a turned button still sinks into itself.
    private void Sink(float up) =>
        Transform.LocalPosition += Vector3.Transform(new Vector3(0f, up, 0f), Transform.LocalRotation);
}

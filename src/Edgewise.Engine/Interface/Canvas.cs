using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>
/// The root of a screen-space interface. Its rectangle covers the whole window; its children are laid out
/// in reference pixels (a 1080 x 1920 portrait layout by default) and drawn scaled by
/// min(width / 1080, height / 1920), so the reference layout always fits and the longer side gets extra
/// room that stretching anchors fill. World positions below a canvas are screen pixels, origin bottom left.
/// A canvas under another canvas draws as part of the outer one and is not scaled again.
/// </summary>
public sealed partial class Canvas : Component
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>Reference pixels to screen pixels when <see cref="scaleMode"/> is ConstantPixelSize.</summary>
    public float constantScaleFactor = 1f;

    /// <summary>Canvases draw from low to high; the higher one is on top and takes the pointer first.</summary>
    public int sortingOrder;

    private readonly List<Graphic> _graphics = new();
    private RectTransform? _rect;
    private bool _registered;

    /// <summary>Screen pixels per reference pixel, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Graphics in draw order (later ones on top), as of the last layout pass; the renderer walks this.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one; only root canvases scale and draw.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void Awake() => RectTransform.OwnCanvas = this;

    protected internal override void OnEnable()
    {
        if (!IsRoot) return;
        Runtime.InterfaceSystem.Register(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        Runtime.InterfaceSystem.Unregister(this);
        _registered = false;
        _graphics.Clear();
        ForgetWalk();
    }

    /// <summary>The scale this canvas uses on a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1080f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1920f;
        return MathF.Min(width / rw, height / rh);
    }

    // The root rectangle always covers the window: centred, scaled, sized to the screen in reference pixels.
    internal void PinRoot(RectTransform rect)
    {
        var display = Runtime.Display;
        float s = ScaleFor(display.Width, display.Height);
        Scale = s;
        var half = new Vector2(0.5f, 0.5f);
        rect.anchorMin = half;
        rect.anchorMax = half;
        rect.pivot = half;
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(display.Width / s, display.Height / s);
        var t = Transform;
        var scale = new Vector3(s, s, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
        var centre = new Vector3(display.Width * 0.5f, display.Height * 0.5f, t.LocalPosition.Z);
        if (t.LocalPosition != centre) t.LocalPosition = centre;
    }
}

using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>
/// The interface rectangle of an element, laid out inside its parent's rectangle: the anchors pick fractions
/// of the parent (equal anchors pin a point, different ones stretch), <see cref="sizeDelta"/> is the size
/// beyond the anchored span, <see cref="pivot"/> is the fraction of the element that sits on the anchored
/// point plus <see cref="anchoredPosition"/>. Units are the parent's local units: reference pixels under a
/// scaled canvas, so the object's world position is in screen pixels (origin bottom left, y up).
/// <para>
/// The layout writes the object's local position; moving the object (tweens, drags, pools) is picked up at the
/// next layout and turned back into <see cref="anchoredPosition"/>, so both views stay one state. Results are
/// cached and recomputed only when a field, the parent's rectangle or the object's position changed.
/// </para>
/// Content places elements with <see cref="anchoredPosition"/>; an object that code (or a pool) put somewhere
/// other than the origin before its first layout keeps that place.
/// An element whose parent carries no rectangle is laid out against the whole screen at one unit per pixel.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 anchoredPosition;

    private bool _laidOut;
    private Vector2 _usedAnchorMin, _usedAnchorMax, _usedPivot, _usedSizeDelta, _usedAnchoredPosition;
    private Rect _usedParentRect;
    private Vector2 _anchorReference;
    private Vector3 _writtenLocal;
    private Rect _rect;

    private Transform? _parentSeen;
    private RectTransform? _parentRect;
    private bool _parentLooked;

    internal Canvas? OwnCanvas;

    /// <summary>Goes up by one whenever the rectangle's size or place in its parent changes.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Opacity from the canvas groups above and on this element, 0..1; refreshed by each layout pass.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False when a canvas group above or on this element turned interaction off.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>False when a canvas group above or on this element lets the pointer through.</summary>
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>The canvas that drew this element at the last layout pass, if any.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The rectangle in the element's own local units, the pivot at the origin.</summary>
    public Rect LocalRect
    {
        get { EnsureLayout(); return _rect; }
    }

    /// <summary>Width and height in the element's own local units.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>The anchored position, current even right after the object was moved.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return anchoredPosition; }
        set { anchoredPosition = value; EnsureLayout(); }
    }

    /// <summary>The rectangle of the parent, or the screen when the parent has none.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (!_parentLooked || parent != _parentSeen || (_parentRect != null && _parentRect.IsDestroyed))
            {
                _parentSeen = parent;
                _parentRect = parent?.SceneObject.GetComponent<RectTransform>();
                _parentLooked = true;
            }
            return _parentRect;
        }
    }

    /// <summary>Brings this rectangle (and those above it) up to date now; layout passes do this every frame.</summary>
    public void EnsureLayout()
    {
        var parent = ParentRect;
        parent?.EnsureLayout();
        Recompute(parent);
    }

    // Laid out as soon as it wakes, so components that read positions when they start see the real place.
    protected internal override void Awake() => EnsureLayout();

    /// <summary>Lays this element out against <paramref name="parent"/>, which is already up to date.</summary>
    internal void Recompute(RectTransform? parent)
    {
        if (parent == null)
        {
            OwnCanvas ??= GetComponent<Canvas>();
            OwnCanvas?.PinRoot(this);
        }
        var parentRect = parent != null ? parent._rect : new Rect(0, 0, Runtime.Display.Width, Runtime.Display.Height);
        var local = Transform.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        // Moved by code since the last layout; before the first one, any place other than the origin counts
        // (a pool or a script put the object somewhere before it was ever laid out).
        bool moved = _laidOut ? localXY != new Vector2(_writtenLocal.X, _writtenLocal.Y) : localXY != Vector2.Zero;
        bool fieldMoved = _laidOut && anchoredPosition != _usedAnchoredPosition;

        if (_laidOut && !moved && !fieldMoved && parentRect == _usedParentRect && anchorMin == _usedAnchorMin &&
            anchorMax == _usedAnchorMax && pivot == _usedPivot && sizeDelta == _usedSizeDelta)
            return;

        var span = anchorMax - anchorMin;
        var size = parentRect.Size * span + sizeDelta;
        var reference = parentRect.Min + parentRect.Size * (anchorMin + span * pivot);
        var rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        Vector2 position;
        if (moved && !fieldMoved)
        {
            // The transform is the truth: keep the place exactly and measure the anchored position from it.
            position = localXY;
            anchoredPosition = localXY - reference;
        }
        else
        {
            position = reference + anchoredPosition;
            if (position != localXY) Transform.LocalPosition = new Vector3(position, local.Z);
        }

        if (!_laidOut || rect != _rect || reference != _anchorReference) LayoutVersion++;
        _rect = rect;
        _anchorReference = reference;
        _writtenLocal = new Vector3(position, local.Z);
        _usedParentRect = parentRect;
        _usedAnchorMin = anchorMin;
        _usedAnchorMax = anchorMax;
        _usedPivot = pivot;
        _usedSizeDelta = sizeDelta;
        _usedAnchoredPosition = anchoredPosition;
        _laidOut = true;
    }

    /// <summary>
    /// The four corners in interface pixels: lower left, upper left, upper right, lower right. Follows the
    /// object's rotation and scale.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("need room for four corners", nameof(corners));
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Project(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Project(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The smallest upright rectangle around the element on screen, in interface pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The centre of the rectangle on screen, in interface pixels.</summary>
    public Vector2 ScreenCenter => Project(LocalRect.Center, Transform.LocalToWorld);

    /// <summary>Width and height on screen in pixels: the local size times the object's world scale.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = Transform.LossyScale;
            var size = LocalRect.Size;
            return new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y));
        }
    }

    /// <summary>Turn of the element on screen about its pivot, degrees counter-clockwise in interface space.</summary>
    public float ScreenRotation
    {
        get
        {
            var right = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
            return MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        }
    }

    /// <summary>True when the interface point <paramref name="point"/> falls on this element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        var r = LocalRect;
        if (!Transform.WorldInverse(out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(point, 0f), inverse);
        return r.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Turns an interface point into this element's local units (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 point)
    {
        Transform.WorldInverse(out var inverse);
        var local = Vector3.Transform(new Vector3(point, 0f), inverse);
        return new Vector2(local.X, local.Y);
    }

    private static Vector2 Project(Vector2 local, in Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(w.X, w.Y);
    }
}

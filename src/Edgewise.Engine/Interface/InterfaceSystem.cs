using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Input;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>
/// Lays out the canvases and routes the pointer like a touch screen. At the start of each frame (before the
/// physics steps) it lays out, then drains the queued pointer events: a press goes to the topmost element
/// under the pointer that takes the pointer, and up its parents to the first object with a press handler
/// (or a click handler); the release goes to the pressed object; a click follows when the release is over
/// the pressed object; past the drag threshold the press turns into a drag (begin, drag, end) and gives no
/// click. Interface animations advance with the tweens; a last layout runs just before drawing.
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<SkeletalAnimation> _animations = new();
    private readonly List<SkeletalAnimation> _animationScratch = new();
    private readonly PointerEventData _event;
    private bool _pressed;
    private float _thresholdPixels;

    /// <summary>How far a press must move before it becomes a drag, in reference pixels of the pressed canvas.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Root canvases in draw order (lowest sorting order first, then as they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The data of the press in progress (or the last one).</summary>
    internal InterfaceSystem(Display display) => _event = new PointerEventData(display);

    public PointerEventData PointerData => _event;

    /// <summary>True between a press and its release.</summary>
    public bool IsPressed => _pressed;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].sortingOrder > canvas.sortingOrder) at--;
        _canvases.Insert(at, canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(SkeletalAnimation animation)
    {
        if (!_animations.Contains(animation)) _animations.Add(animation);
    }

    internal void Unregister(SkeletalAnimation animation) => _animations.Remove(animation);

    public override void BeginFrame()
    {
        // Under a step hook the pointer reaches the game at physics steps, which frames do not line up with. With
        // game time stopped (a question over a paused level) no step comes to take it, so it goes by frame then:
        // otherwise nothing could answer the question and the game would stand for good.
        if (Runtime.StepHook == null || Runtime.Clock.TimeScale == 0f) RouteQueued();
    }

    /// <summary>Lays out, then hands every queued pointer event to the control under it, in order.</summary>
    public void RouteQueued()
    {
        LayoutAll();
        while (Runtime.Input.TryDequeuePointer(out var e)) Route(e);
    }

    public override void FrameStep(float dt)
    {
        // Most frames play no interface animation; the copy below is not free even when empty.
        if (_animations.Count == 0) return;
        _animationScratch.Clear();
        _animationScratch.AddRange(_animations);
        for (int i = 0; i < _animationScratch.Count; i++)
        {
            var a = _animationScratch[i];
            if (a.IsActiveAndEnabled) a.Advance(dt);
        }
        _animationScratch.Clear();
    }

    public override void LateFrameStep(float dt) => LayoutAll();

    public override void OnSceneUnloading(Scene scene)
    {
        _pressed = false;
        _event.Clear();
    }

    /// <summary>Lays out every canvas and rebuilds the draw lists now; runs on its own twice a frame.</summary>
    public void LayoutAll()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Rebuild();
    }

    /// <summary>The topmost graphic that takes the pointer at <paramref name="point"/> (interface pixels), or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var graphics = _canvases[c].Graphics;
            for (int i = graphics.Count - 1; i >= 0; i--)
                if (graphics[i].Raycast(point)) return graphics[i];
        }
        return null;
    }

    /// <summary>Every graphic that takes the pointer at <paramref name="point"/>, topmost first, appended to <paramref name="results"/>.</summary>
    public void RaycastAll(Vector2 point, List<Graphic> results)
    {
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var graphics = _canvases[c].Graphics;
            for (int i = graphics.Count - 1; i >= 0; i--)
                if (graphics[i].Raycast(point)) results.Add(graphics[i]);
        }
    }

    /// <summary>The topmost graphic under a window point (origin top left, as pointer events come).</summary>
    public Graphic? RaycastWindow(Vector2 windowPoint) => Raycast(Runtime.Display.FromWindow(windowPoint));

    private void SortCanvases()
    {
        // Insertion sort keeps equal sorting orders in the order they came, and allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > item.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private void Route(PointerEvent e)
    {
        var p = Runtime.Display.FromWindow(e.Position);
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                if (!_pressed) Press(p);
                break;
            case PointerEventKind.Move:
                if (_pressed) Move(p);
                break;
            case PointerEventKind.Up:
                if (_pressed) Release(p);
                break;
        }
    }

    private void Press(Vector2 p)
    {
        var d = _event;
        d.Clear();
        d.Position = p;
        d.PressPosition = p;
        d.EligibleForClick = true;
        var hit = Raycast(p);
        var hitObject = hit?.SceneObject;
        d.CurrentObject = hitObject;
        _thresholdPixels = DragThreshold * (hit?.RectTransform.Canvas?.Scale ?? 1f);
        _pressed = true;

        d.DragObject = FindHandler<IDragHandler>(hitObject);
        d.PressedObject = FindHandler<IPointerDownHandler>(hitObject) ?? FindHandler<IPointerClickHandler>(hitObject);
        Execute<IPointerDownHandler>(d.PressedObject, d, static (h, data) => h.OnPointerDown(data));
    }

    private void Move(Vector2 p)
    {
        var d = _event;
        if (p == d.Position) return;
        d.Delta = p - d.Position;
        d.Position = p;
        if (d.DragObject == null) return;
        if (!d.IsDragging && Vector2.Distance(p, d.PressPosition) > _thresholdPixels)
        {
            d.IsDragging = true;
            d.EligibleForClick = false;
            Execute<IBeginDragHandler>(d.DragObject, d, static (h, data) => h.OnBeginDrag(data));
        }
        if (d.IsDragging) Execute<IDragHandler>(d.DragObject, d, static (h, data) => h.OnDrag(data));
    }

    private void Release(Vector2 p)
    {
        Move(p);
        var d = _event;
        _pressed = false;
        var hitObject = Raycast(p)?.SceneObject;
        d.CurrentObject = hitObject;
        var pressed = d.PressedObject;
        Execute<IPointerUpHandler>(pressed, d, static (h, data) => h.OnPointerUp(data));
        if (pressed != null && d.EligibleForClick && FindHandler<IPointerClickHandler>(hitObject) == pressed)
            Execute<IPointerClickHandler>(pressed, d, static (h, data) => h.OnPointerClick(data));
        if (d.IsDragging)
            Execute<IEndDragHandler>(d.DragObject, d, static (h, data) => h.OnEndDrag(data));
        d.IsDragging = false;
        d.Delta = Vector2.Zero;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with an active handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        if (obj.IsDestroyed) return false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is T && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static void Execute<T>(SceneObject? obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (obj == null || obj.IsDestroyed) return;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is T handler && c.IsActiveAndEnabled) call(handler, data);
        }
    }
}

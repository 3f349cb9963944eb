using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

public sealed partial class Canvas
{
    // The walk over the tree below, flattened in the order it visits: the active objects, each with its
    // rectangle, its enabled groups and its shown graphics, and the entry of its parent. Which objects, groups and
    // graphics take part only changes with the shape of the tree below the canvas, so the flat walk is made again
    // only when a change there stamped the canvas's object (a piece flying off the track leaves it standing); the
    // layout itself (positions, anchors, group alpha) is read live every time.
    private WalkEntry[] _walk = new WalkEntry[16];
    private int _walkCount;
    private readonly List<CanvasGroup> _walkGroups = new();
    private readonly List<Graphic> _walkGraphics = new();
    // The structure epoch noted when the walk was made (see EngineRuntime.StructureChanged): a change below this
    // canvas since stamps its object with at least that; changes elsewhere in the tree leave the walk standing.
    private int _walkEpoch = -1;

    private struct WalkEntry
    {
        public RectTransform? Rect;
        public RectTransform? ParentRect;
        public int Parent;
        public int GroupStart, GroupEnd;
        public int GraphicStart, GraphicEnd;
        public float Alpha;
        public bool Interactable, Blocks;
    }

    /// <summary>Times the flat walk was made (tests see that it is kept, and made again when it must be).</summary>
    internal int WalkBuilds { get; private set; }

    /// <summary>Lays out every element below and rebuilds the draw list; the interface system calls this.</summary>
    internal void Rebuild()
    {
        var runtime = Runtime;
        if (_walkEpoch < 0 || SceneObject.StructureStamp >= _walkEpoch) MakeWalk(runtime);
        var walk = _walk;
        for (int k = 0; k < _walkCount; k++)
        {
            ref var e = ref walk[k];
            float alpha = 1f;
            bool interactable = true, blocks = true;
            if (e.Parent >= 0)
            {
                ref var p = ref walk[e.Parent];
                alpha = p.Alpha;
                interactable = p.Interactable;
                blocks = p.Blocks;
            }
            for (int i = e.GroupStart; i < e.GroupEnd; i++)
            {
                var g = _walkGroups[i];
                if (g.ignoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
                alpha *= Math.Clamp(g.alpha, 0f, 1f);
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
            }
            e.Alpha = alpha;
            e.Interactable = interactable;
            e.Blocks = blocks;
            var rect = e.Rect;
            if (rect != null)
            {
                rect.Recompute(e.ParentRect);
                rect.GroupAlpha = alpha;
                rect.GroupInteractable = interactable;
                rect.GroupBlocksRaycasts = blocks;
                // Mostly this canvas already: a reference written is a write barrier run, twice a frame an element.
                if (rect.Canvas != this) rect.Canvas = this;
            }
        }
    }

    private void MakeWalk(EngineRuntime runtime)
    {
        ForgetWalk();
        if (!_roomMade) MakeRoom();
        Plan(SceneObject, -1, null);
        // The walk visits each object before its children and keeps its graphics in that order, so the draw list
        // is the walk's graphics as they stand: made here, with the walk, rather than at every layout.
        _graphics.Clear();
        for (int i = 0; i < _walkGraphics.Count; i++) _graphics.Add(_walkGraphics[i]);
        _walkEpoch = runtime.NoteStructure();
        WalkBuilds++;
    }

    // The first walk (the scene's first frame) makes room for everything below, hidden objects included: the
    // result screen or a pooled burst of icons showing up later then finds its room made instead of growing it.
    private bool _roomMade;

    private void MakeRoom()
    {
        _roomMade = true;
        int objects = 0, groups = 0, graphics = 0;
        Count(SceneObject, ref objects, ref groups, ref graphics);
        if (_walk.Length < objects) _walk = new WalkEntry[objects];
        if (_walkGroups.Capacity < groups) _walkGroups.Capacity = groups;
        if (_walkGraphics.Capacity < graphics) _walkGraphics.Capacity = graphics;
        if (_graphics.Capacity < graphics) _graphics.Capacity = graphics;
    }

    private static void Count(SceneObject obj, ref int objects, ref int groups, ref int graphics)
    {
        if (obj.IsDestroyed) return;
        objects++;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup) groups++;
            else if (components[i] is Graphic) graphics++;
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Count(children[i].SceneObject, ref objects, ref groups, ref graphics);
    }

    private void ForgetWalk()
    {
        Array.Clear(_walk, 0, _walkCount);
        _walkCount = 0;
        _walkGroups.Clear();
        _walkGraphics.Clear();
        _walkEpoch = -1;
    }

    private void Plan(SceneObject obj, int parent, RectTransform? parentRect)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (_walkCount == _walk.Length) Array.Resize(ref _walk, _walk.Length * 2);
        int at = _walkCount++;
        RectTransform? rect = null;
        int groupStart = _walkGroups.Count, graphicStart = _walkGraphics.Count;
        var components = obj.ComponentList;
        int count = components.Count;
        // Graphics join the draw list in component order; the groups apply in component order too.
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c is RectTransform r)
            {
                if (!c.IsDestroyed) rect ??= r;
            }
            else if (c is CanvasGroup g)
            {
                if (c.IsDestroyed || !g.Enabled) continue;
                _walkGroups.Add(g);
            }
            else if (c is Graphic graphic && graphic.IsActiveAndEnabled) _walkGraphics.Add(graphic);
        }
        _walk[at] = new WalkEntry
        {
            Rect = rect, ParentRect = parentRect, Parent = parent,
            GroupStart = groupStart, GroupEnd = _walkGroups.Count,
            GraphicStart = graphicStart, GraphicEnd = _walkGraphics.Count,
        };
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            Plan(children[i].SceneObject, at, rect);
    }
}

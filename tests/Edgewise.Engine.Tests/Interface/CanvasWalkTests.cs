using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Interface;

/// <summary>
/// A canvas keeps its walk over the tree below from frame to frame; every change to the shape of that tree must
/// show in the very next layout (what is drawn, in which order, and the group alpha each element gets), or a
/// panel switched on would stay invisible and a destroyed one would still be drawn.
/// </summary>
public sealed class CanvasWalkTests : EngineTestBase
{
    public static TheoryData<string> Changes => new()
    {
        "deactivate A", "activate C", "disable graphic B", "enable graphic A2", "new child under B",
        "image added to D", "destroy A1", "destroy graphic B1", "reparent B1 under A", "B first",
        "enable group on B", "group added to D", "outside box moved under B", "A1 moved out of the canvas",
        "A1 moved to the other canvas",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_walk_follows_every_change_to_the_tree(string change)
    {
        var canvas = InterfaceBuilder.Canvas();
        var a = InterfaceBuilder.Box(canvas, "A", new Vector2(200, 200), new Vector2(100, 100));
        a.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var a1 = InterfaceBuilder.Box(a, "A1", new Vector2(10, 10), new Vector2(10, 10));
        var a2 = InterfaceBuilder.Box(a, "A2", new Vector2(20, 20), new Vector2(10, 10));
        a2.Enabled = false;
        var b = InterfaceBuilder.Box(canvas, "B", new Vector2(400, 400), new Vector2(100, 100));
        var bGroup = b.SceneObject.AddComponent<CanvasGroup>();
        bGroup.alpha = 0.25f;
        bGroup.Enabled = false;
        var b1 = InterfaceBuilder.Box(b, "B1", new Vector2(10, 10), new Vector2(10, 10));
        var c = InterfaceBuilder.Box(canvas, "C", new Vector2(600, 600), new Vector2(100, 100));
        InterfaceBuilder.Box(c, "C1", new Vector2(10, 10), new Vector2(10, 10));
        c.SceneObject.SetActive(false);
        var d = InterfaceBuilder.Rect(canvas, "D", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(50, 50), new Vector2(800, 800));
        InterfaceBuilder.Box(d, "D1", new Vector2(5, 5), new Vector2(5, 5));
        // Laid out apart from the canvas: its own canvas, and a drawn box outside every canvas.
        var other = InterfaceBuilder.Canvas("Other");
        var outside = InterfaceBuilder.Box(other, "Outside", new Vector2(50, 50), new Vector2(10, 10));
        outside.Transform.SetParent(null);
        Host.Step();
        Host.Step();
        int builds = canvas.WalkBuilds;
        Host.Step();
        Assert.Equal(builds, canvas.WalkBuilds); // nothing changed: the walk is kept
        var before = Snapshot(canvas);
        Assert.Equal(Expected(canvas), before);

        switch (change)
        {
            case "deactivate A": a.SceneObject.SetActive(false); break;
            case "activate C": c.SceneObject.SetActive(true); break;
            case "disable graphic B": b.Enabled = false; break;
            case "enable graphic A2": a2.Enabled = true; break;
            case "new child under B": InterfaceBuilder.Box(b, "B2", new Vector2(30, 30), new Vector2(10, 10)); break;
            case "image added to D": d.SceneObject.AddComponent<Image>(); break;
            case "destroy A1": SceneObject.Destroy(a1.SceneObject); break;
            case "destroy graphic B1": SceneObject.Destroy(b1); break;
            case "reparent B1 under A": b1.Transform.SetParent(a.Transform); break;
            case "B first": b.Transform.SetSiblingIndex(0); break;
            case "enable group on B": bGroup.Enabled = true; break;
            case "group added to D": d.SceneObject.AddComponent<CanvasGroup>().alpha = 0.75f; break;
            case "outside box moved under B": outside.Transform.SetParent(b.Transform); break;
            case "A1 moved out of the canvas": a1.Transform.SetParent(null); break;
            case "A1 moved to the other canvas": a1.Transform.SetParent(other.Transform); break;
        }
        Host.Step();
        // A destroy takes effect at the end of the frame, after its layout: the next frame's layout shows it.
        if (change.StartsWith("destroy", StringComparison.Ordinal)) Host.Step();

        var after = Snapshot(canvas);
        Assert.Equal(Expected(canvas), after);
        Assert.NotEqual(before, after);
    }

    /// <summary>
    /// A canvas's walk depends only on the tree below it: objects switched on and off, made, given components and
    /// destroyed elsewhere (pieces flying off the track, another canvas's elements) leave it as it was, while the
    /// canvas they are in makes its own walk again.
    /// </summary>
    [Fact]
    public void Changes_outside_a_canvas_leave_its_walk_standing()
    {
        var canvas = InterfaceBuilder.Canvas();
        InterfaceBuilder.Box(canvas, "A", new Vector2(200, 200), new Vector2(100, 100));
        var other = InterfaceBuilder.Canvas("Other");
        var otherBox = InterfaceBuilder.Box(other, "O", new Vector2(50, 50), new Vector2(10, 10));
        var world = SceneObject.Create("World");
        var piece = SceneObject.Create("Piece", world.Transform);
        Host.Step();
        Host.Step();
        int builds = canvas.WalkBuilds, otherBuilds = other.WalkBuilds;
        var before = Snapshot(canvas);

        piece.SetActive(false);
        Host.Step();
        piece.SetActive(true);
        piece.AddComponent<Edgewise.Engine.Physics.BoxCollider>();
        SceneObject.Create("Spark", piece.Transform);
        Host.Step();
        SceneObject.Destroy(piece);
        otherBox.Enabled = false;
        Host.Step();
        Host.Step();

        Assert.Equal(builds, canvas.WalkBuilds);
        Assert.Equal(before, Snapshot(canvas));
        Assert.True(other.WalkBuilds > otherBuilds, "the other canvas kept its walk through a change below it");
        Assert.Empty(other.Graphics);
    }

    // What the canvas draws, in order, and the group alpha of every element laid out, as names.
    private static List<string> Snapshot(Canvas canvas)
    {
        var result = new List<string>();
        foreach (var g in canvas.Graphics) result.Add("draw " + g.Name);
        Alphas(canvas.SceneObject, result);
        return result;
    }

    private static void Alphas(SceneObject obj, List<string> result)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var rect = obj.GetComponent<RectTransform>();
        if (rect != null) result.Add($"{obj.Name} alpha {rect.GroupAlpha}");
        for (int i = 0; i < obj.Transform.ChildCount; i++) Alphas(obj.Transform.GetChild(i).SceneObject, result);
    }

    // The same, worked out from the tree as it stands: active objects in tree order, their enabled graphics, and
    // the alpha of the enabled groups on them and above them.
    private static List<string> Expected(Canvas canvas)
    {
        var draws = new List<string>();
        var alphas = new List<string>();
        Walk(canvas.SceneObject, 1f, draws, alphas);
        draws.AddRange(alphas);
        return draws;
    }

    private static void Walk(SceneObject obj, float alpha, List<string> draws, List<string> alphas)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var comp = obj.GetComponentAt(i);
            if (comp.IsDestroyed) continue;
            if (comp is CanvasGroup g && g.Enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            else if (comp is Graphic graphic && graphic.IsActiveAndEnabled) draws.Add("draw " + obj.Name);
        }
        if (obj.GetComponent<RectTransform>() != null) alphas.Add($"{obj.Name} alpha {alpha}");
        for (int i = 0; i < obj.Transform.ChildCount; i++) Walk(obj.Transform.GetChild(i).SceneObject, alpha, draws, alphas);
    }
}

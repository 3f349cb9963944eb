using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Splines;
using Edgewise.Game.Run;
using Edgewise.Game.Track;

namespace Edgewise.Game.Tests.Run;

/// <summary>
/// The knife fixture's level (a straight track of 40, the knife, a slicing controller) with sliceable
/// objects made in code below the controller before it starts, each with a whole mesh of blend shapes,
/// two pieces and a cutting effect template from the fixture.
/// </summary>
public abstract class SliceTestBase : RunTestBase
{
    public const string Juice = "templates/juice.template.json";
    public const string Crumbs = "templates/crumbs.template.json";
    public const string Stain = "templates/stain.template.json";

    protected Slicer Knife { get; private set; } = null!;
    protected SliceController Controller => SliceController.instance!;

    /// <summary>Loads the level, lets <paramref name="place"/> make the objects, then starts everything.</summary>
    protected Slicer LoadWith(Action place)
    {
        Knife = LoadRun(place);
        return Knife;
    }

    /// <summary>A sliceable object standing at track distance <paramref name="at"/>, cut from at+from to at+to.</summary>
    protected SlicedObject Sliceable(string name, float at, float from, float to, float toughness = 0f, string effect = Juice,
        int shapes = 4, float xScale = 1f, bool stain = false, bool active = true)
    {
        var parent = Host.Find("Slicing").Transform;
        var spline = Host.Get<Spline>("Track");
        SlicedObject sliced = null!;
        var obj = Make(name, o =>
        {
            o.Transform.LocalScale = new Vector3(xScale, 1f, 1f);
            o.AddComponent<SplineObject>().spline = spline;
            var whole = SceneObject.Create("Whole", o.Transform);
            var mesh = whole.AddComponent<SkinnedMeshRenderer>();
            mesh.SharedMesh = ShapedMesh(shapes);
            var vis = o.AddComponent<SliceVisualiser>();
            vis.meshRenderer = mesh;
            vis.particles = Host.LoadTemplate(effect);
            vis.explosionForce = 4f;
            vis.explosionHeight = 0.1f;
            vis.sliceParts = new[] { Piece(o, "PieceA", -0.3f), Piece(o, "PieceB", 0.3f) };
            if (stain)
            {
                vis.blotchPref = Host.LoadTemplate(Stain);
                vis.blotchOffset = new Vector3(0.5f, 0f, 0.25f);
                vis.blotchScale = 1.5f;
                vis.blotchColor = new Edgewise.Engine.Mathematics.Color(1f, 0.3f, 0.4f, 0.8f);
            }
            sliced = o.AddComponent<SlicedObject>();
            sliced.sliceStartOffset = from;
            sliced.sliceEndOffset = to;
            sliced.toughness = toughness;
        }, parent);
        sliced.splineObject.SetPositionByDistance(at);
        if (!active) obj.SetActive(false);
        return sliced;
    }

    private static SlicePart Piece(SceneObject owner, string name, float x)
    {
        var piece = SceneObject.Create(name, owner.Transform);
        piece.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
        var body = piece.AddComponent<Rigidbody>();
        piece.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        piece.SetActive(false);
        return new SlicePart { part = body };
    }

    /// <summary>One triangle with <paramref name="shapes"/> blend shapes, each lifting it a little more.</summary>
    protected static Mesh ShapedMesh(int shapes)
    {
        var mesh = new Mesh("Shaped");
        mesh.SetGeometry(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) }, new[] { 0, 1, 2 });
        for (int i = 0; i < shapes; i++)
            mesh.BlendShapes.Add(new BlendShape("Cut" + i, new[] { new Vector3(0, 0.1f, 0), Vector3.Zero, Vector3.Zero }));
        return mesh;
    }

    /// <summary>Puts the knife at <paramref name="distance"/> as a step of the run would, moving at <paramref name="speed"/>.</summary>
    protected void MoveTo(float distance, float speed = 10f)
    {
        Knife.currentSpeed = speed;
        Knife.mover.SetDistancePosition(distance);
    }

    protected static float[] Weights(SlicedObject o)
    {
        var mesh = o.sliceVisualiser.meshRenderer;
        var w = new float[mesh.BlendShapeCount];
        for (int i = 0; i < w.Length; i++) w[i] = mesh.GetBlendShapeWeight(i);
        return w;
    }
}

using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Splines;
using Edgewise.Game.Run;
using Edgewise.Game.Track;

namespace Edgewise.Game.Tests.Run;

/// <summary>
/// A headless game on an empty scene, with helpers that build the track, the carrier and the rest in code,
/// the way a level scene would lay them out, so each test shows only the pieces its fault needs.
/// </summary>
public abstract class RunTestBase : IDisposable
{
    protected RunTestBase(string fixture = "knife")
    {
        Host = new HeadlessHost(ContentRoot(fixture), frameTime: 0.02f, setup: GameSetup.WithGame);
        Host.Start(0);
    }

    protected HeadlessHost Host { get; }

    public static string ContentRoot(string fixture) => Path.Combine(AppContext.BaseDirectory, "content", fixture);

    /// <summary>
    /// Makes an object whose components wake only after <paramref name="setup"/> has filled their fields,
    /// as the content loader does.
    /// </summary>
    protected static SceneObject Make(string name, Action<SceneObject> setup, Transform? parent = null, Vector3? position = null)
    {
        var obj = SceneObject.Create(name, parent);
        obj.SetActive(false);
        if (position is { } p) obj.Transform.Position = p;
        setup(obj);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A straight track of <paramref name="length"/> world units along +Z, from <paramref name="origin"/>.</summary>
    protected static SplineHandler StraightTrack(float length, Vector3? origin = null, bool tiled = false) =>
        Track(origin, tiled, new SplineNode(Vector3.Zero, new Vector3(0, 0, 1)), new SplineNode(new Vector3(0, 0, length), new Vector3(0, 0, length + 1)));

    protected static SplineHandler Track(Vector3? origin, bool tiled, params SplineNode[] nodes)
    {
        SplineHandler handler = null!;
        Make("Track", o =>
        {
            var spline = o.AddComponent<Spline>();
            spline.nodes.AddRange(nodes);
            if (tiled) o.AddComponent<SplineMeshTiler>();
            handler = o.AddComponent<SplineHandler>();
        }, position: origin);
        return handler;
    }

    /// <summary>Lengthens the track by a straight piece, as the finish extension does.</summary>
    protected static void Extend(SplineHandler track, float length)
    {
        var last = track.spline.LastNode;
        var dir = last.Heading;
        var p = last.position + dir * length;
        track.spline.AddNode(p, p + dir);
    }

    protected static SplineMover Mover(SplineHandler track, float distance = 0f, string name = "Carrier", Action<SceneObject>? more = null)
    {
        SplineMover mover = null!;
        Make(name, o =>
        {
            var body = o.AddComponent<Edgewise.Engine.Physics.Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            mover = o.AddComponent<SplineMover>();
            mover.targetSpline = track.spline;
            mover.generatedMesh = track.MeshTiler;
            mover.distancePosition = distance;
            more?.Invoke(o);
        });
        return mover;
    }

    /// <summary>Loads the fixture level with a track of 40, the carrier, the knife model and the singletons the knife calls, and starts it.</summary>
    protected Slicer LoadRun(Action? beforeStart = null)
    {
        Host.Start(RunSceneIndex);
        beforeStart?.Invoke();
        Host.Step();
        return Host.Get<Slicer>("Carrier");
    }

    protected const int RunSceneIndex = 1;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

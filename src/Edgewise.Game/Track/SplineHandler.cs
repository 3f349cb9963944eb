using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Splines;

namespace Edgewise.Game.Track;

/// <summary>
/// The level's track: its spline, the length it had when the level woke (the run proper, up to the finish
/// line) and the two start events that the placers and the finish builder hang on.
/// </summary>
// Starts after everything that subscribes to OnSplinePostInit in its own start (placers run at 0).
[RunOrder(100)]
public sealed class SplineHandler : Component
{
    public static SplineHandler? instance;

    public Spline spline = null!;

    /// <summary>Length of the authored track in world units, fixed when the handler wakes.</summary>
    public float splineLength;

    public GameEvent OnSplineInit = new();
    public GameEvent OnSplinePostInit = new();

#pragma warning disable IDE1006 // the track's current length keeps the name the rest of the game knows it by
    /// <summary>The spline's current length, the finish extension included; asked anew at each read.</summary>
    public float fullSplineLength => spline.Length;
#pragma warning restore IDE1006

    /// <summary>The tiler that draws the track, on the same object; null for a bare track.</summary>
    public SplineMeshTiler? MeshTiler { get; private set; }

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        spline = GetComponent<Spline>() ?? throw new InvalidOperationException($"SplineHandler on \"{SceneObject.Transform.Path}\" needs a Spline on its object");
        MeshTiler = GetComponent<SplineMeshTiler>();
        splineLength = spline.Length;
    }

    protected override void Start()
    {
        OnSplineInit.Invoke();
        OnSplinePostInit.Invoke();
    }
}

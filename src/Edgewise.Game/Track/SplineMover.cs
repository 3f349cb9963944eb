using System.Numerics;
using Edgewise.Engine.Events;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Splines;

namespace Edgewise.Game.Track;

/// <summary>
/// Carries a body along the track by distance. The distance is what the run reasons about; the body only
/// follows it, lifted onto the top of the track's deck, in every physics step.
/// </summary>
public sealed class SplineMover : Component
{
    /// <summary>Keeps the sampled point just inside the spline so that the rotation at the very end stays the curve's own.</summary>
    public const float EndSampleMargin = 0.01f;

    public Spline targetSpline = null!;

    /// <summary>The track's generated mesh; the top of its bounds lifts the body onto the deck.</summary>
    public SplineMeshTiler? generatedMesh;

    /// <summary>The body's track distance in world units.</summary>
    public float distancePosition;

    public GameEvent OnStartPosition = new();

    /// <summary>Raised with the new distance every time it changes through this class; made when the mover wakes.</summary>
    public GameEvent<float> OnPositionChange = null!;

    /// <summary>The body on the same object, found when the mover wakes; the physics carries it to each sample.</summary>
    public Rigidbody rigidbody = null!;

    private SplineHandler? _track;

#pragma warning disable IDE1006 // the track's spline keeps the name the rest of the game knows it by
    public Spline spline => targetSpline;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        OnPositionChange = new GameEvent<float>();
        rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"SplineMover on \"{SceneObject.Transform.Path}\" needs a Rigidbody on its object");
    }

    protected override void Start()
    {
        _track = SplineHandler.instance ?? throw LevelSingletons.Missing(this, nameof(SplineHandler));
        float d = Math.Clamp(distancePosition, 0f, TrackLength);
        var sample = targetSpline.Sample(d);
        Transform.Position = sample.Location + Lift;
        OnStartPosition.Invoke();
    }

    protected override void FixedUpdate()
    {
        float d = Math.Clamp(distancePosition, 0f, MathF.Max(0f, TrackLength - EndSampleMargin));
        var sample = targetSpline.Sample(d);
        rigidbody.MovePosition(sample.Location + Lift);
        rigidbody.MoveRotation(sample.Rotation);
    }

    /// <summary>Moves the body by <paramref name="value"/> world units along the track, kept on it, and broadcasts the new distance.</summary>
    public void AddDistancePosition(float value)
    {
        distancePosition = Math.Clamp(distancePosition + value, 0f, TrackLength);
        OnPositionChange.Invoke(distancePosition);
    }

    /// <summary>Puts the body at track distance <paramref name="value"/>, kept on the track, and broadcasts it.</summary>
    public void SetDistancePosition(float value)
    {
        distancePosition = Math.Clamp(value, 0f, TrackLength);
        OnPositionChange.Invoke(distancePosition);
    }

    /// <summary>The share of the way to the finish line, 0..1; the money zone counts as all the way.</summary>
    public float GetProgress()
    {
        return Math.Clamp(distancePosition / Track.splineLength, 0f, 1f);
    }

    // The current length of the level's track, finish extension included.
    private float TrackLength => Track.fullSplineLength;

    // Found when the mover starts; a move asked for before that finds it then.
    private SplineHandler Track => _track ??= SplineHandler.instance ?? throw LevelSingletons.Missing(this, nameof(SplineHandler));

    // The deck's height above the spline: the top of the track's mesh less the spline's highest point. On a flat
    // track that is the mesh's top itself; on one that climbs, the mesh's top alone holds the highest hill and would
    // float the knife that far above every lower stretch (and over the traps standing on it). The nodes' handles are
    // level, so the spline is highest at a node.
    private Vector3 Lift
    {
        get
        {
            if (generatedMesh == null) return Vector3.Zero;
            float highest = 0f;
            var nodes = targetSpline.nodes;
            for (int i = 0; i < nodes.Count; i++)
                if (i == 0 || nodes[i].position.Y > highest) highest = nodes[i].position.Y;
            return new Vector3(0f, generatedMesh.Bounds.max.Y - highest, 0f);
        }
    }
}

using Edgewise.Engine.Scenes;
using Edgewise.Engine.Splines;

namespace Edgewise.Game.Track;

/// <summary>
/// Something standing on the track (a sliceable object, a money block). Its place is kept as a share of
/// the authored track, so 1 is the finish line and the money zone lies above 1.
/// </summary>
public sealed class SplineObject : Component
{
    public Spline? spline;

    /// <summary>Place as a fraction of <see cref="SplineHandler.splineLength"/>.</summary>
    public float position;

    private SplineHandler? _track;

    public float GetPositionPercent() => position;

    /// <summary>The object's track distance in world units.</summary>
    public float GetPositionDistance() => position * Track.splineLength;

    /// <summary>Stands the object at <paramref name="distance"/> along the track; not clamped.</summary>
    public void SetPositionByDistance(float distance) => Place(distance);

    /// <summary>The same as <see cref="SetPositionByDistance"/>; the money zone calls it for places past the finish line.</summary>
    public void SetPositionByFullDistance(float distance) => Place(distance);

    private void Place(float distance)
    {
        if (spline == null) throw new InvalidOperationException("SplineObject doesn't have Spline");
        position = distance / Track.splineLength;
        var sample = spline.Sample(distance);
        // Placed things add the track object's world position to the spline's own locations.
        Transform.Position = sample.Location + spline.Transform.Position;
        Transform.Rotation = sample.Rotation;
    }

    // Things on the track are placed while the level is made, before any of them starts, so the track is
    // found at the first placing or reading.
    private SplineHandler Track => _track ??= SplineHandler.instance ?? throw LevelSingletons.Missing(this, nameof(SplineHandler));
}

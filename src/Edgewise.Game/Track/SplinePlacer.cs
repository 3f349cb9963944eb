using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Track;

/// <summary>A marker that stands itself at the start, the finish line or the end of the track once the track is final.</summary>
public sealed class SplinePlacer : Component
{
    /// <summary>Stays just inside the spline so the marker takes the curve's own rotation at the very end.</summary>
    public const float EndMargin = 0.001f;

    public enum Place
    {
        start = 0,
        finishLine = 1,
        end = 2,
    }

    public Place place;

    /// <summary>World units added to the base distance of <see cref="place"/>; may be negative.</summary>
    public float distanceOffset;

    /// <summary>Offset in the marker's own axes after it has turned: x right, y up, z forward.</summary>
    public Vector3 positionOffset;

    private SplineHandler _track = null!;

    protected override void Start()
    {
        _track = SplineHandler.instance ?? throw LevelSingletons.Missing(this, nameof(SplineHandler));
        _track.OnSplinePostInit.AddListener(SetPosition);
    }

    private void SetPosition()
    {
        var handler = _track;
        float full = handler.fullSplineLength;
        float distance = place switch
        {
            Place.finishLine => handler.splineLength + distanceOffset,
            Place.end => full + distanceOffset,
            _ => distanceOffset,
        };
        distance = Math.Clamp(distance, 0f, MathF.Max(0f, full - EndMargin));
        var sample = handler.spline.Sample(distance);
        Transform.Rotation = sample.Rotation;
        Transform.Position = sample.Location + Transform.Forward * positionOffset.Z + Transform.Right * positionOffset.X + Transform.Up * positionOffset.Y;
    }
}

using Edgewise.Game.Track;

namespace Edgewise.Game.Obstacles;

/// <summary>
/// What an obstacle set needs of the sliceable object it lays out: its toughness to overwrite, its place on
/// the track and the length of its cut. The sliceable object implements it, so the sets need nothing from
/// the run itself.
/// </summary>
public interface ISliceable
{
    /// <summary>How strongly the object holds the knife back, 0 to 100.</summary>
    float Toughness { get; set; }

    /// <summary>The object's place on the track.</summary>
    SplineObject Place { get; }

    /// <summary>The length of the cut, independent of where the object stands.</summary>
    float GetCutLength();
}

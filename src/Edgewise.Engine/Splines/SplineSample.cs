using System.Numerics;

namespace Edgewise.Engine.Splines;

/// <summary>
/// What a <see cref="Spline"/> gives at a distance: the location, the unit tangent (the way the curve runs),
/// the up vector of the sample frame and the rotation whose forward is the tangent and whose up leans
/// towards world up. All in the space the sampling call names (local for <see cref="Spline.Sample"/>).
/// </summary>
public readonly struct SplineSample
{
    public SplineSample(Vector3 location, Vector3 tangent, Quaternion rotation, float distance)
    {
        Location = location;
        Tangent = tangent;
        Rotation = rotation;
        Distance = distance;
    }

    /// <summary>The point on the curve (world units).</summary>
    public Vector3 Location { get; }

    /// <summary>Unit vector along the curve, towards growing distance.</summary>
    public Vector3 Tangent { get; }

    /// <summary>Looks along <see cref="Tangent"/> with up towards world up.</summary>
    public Quaternion Rotation { get; }

    /// <summary>The distance asked for, as given (not clamped), in world units from the start.</summary>
    public float Distance { get; }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public override string ToString() => $"at {Distance}: {Location} along {Tangent}";
}

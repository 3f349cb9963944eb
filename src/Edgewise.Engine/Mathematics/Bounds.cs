/*
 * Keeps a box as two corners that grow point by point: start from Empty, call Encapsulate for each
 * point, then read the centre, size and extents, which are computed from the corners on each call.
 */
using System.Numerics;

namespace Edgewise.Engine.Mathematics;

/// <summary>An axis-aligned box by its corners, in whatever space its owner says (mesh space for meshes).</summary>
public struct Bounds
{
    public Vector3 min;
    public Vector3 max;

    public Bounds(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly Vector3 Center => (min + max) * 0.5f;
    public readonly Vector3 Size => max - min;
    public readonly Vector3 Extents => (max - min) * 0.5f;

    public void Encapsulate(Vector3 p)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    /// <summary>
    /// Inverted corners, so the first Encapsulate moves both onto its point; a default box, with
    /// both corners at zero, would keep the origin inside.
    /// </summary>
    public static Bounds Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public override readonly string ToString() => $"[{min} .. {max}]";
}

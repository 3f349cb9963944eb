using System.Numerics;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Models;

/// <summary>
/// glTF is right-handed with +Y up, the front of a model facing +Z and its right towards -X. We are
/// left-handed with +X right, so a glTF point (x, y, z) is our (-x, y, z): up and forward stay, the model
/// faces our forward, and only X flips. A mirror alone would leave every front face wound the wrong way for
/// our rule (clockwise seen from outside), so reader and writer both swap two corners of every triangle.
/// Texture coordinates pass through unchanged (origin top left, as glTF stores them). glTF vertex colours
/// are linear; ours are sRGB, so colours are converted both ways.
/// </summary>
internal static class GltfAxes
{
    public static Vector3 Point(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>A rotation seen through the X mirror: same angle, axis mirrored as a pseudovector.</summary>
    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static void FlipWinding(int[] indices) => FlipWinding(indices.AsSpan());

    public static void FlipWinding(Span<int> indices)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3)
            (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }

    public static Color FromLinear(Vector4 c) => new(ToSrgb(c.X), ToSrgb(c.Y), ToSrgb(c.Z), c.W);

    public static Vector4 ToLinear(Color c) => new(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b), c.a);

    private static float ToLinear(float s) => s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);

    private static float ToSrgb(float l) => l <= 0.0031308f ? l * 12.92f : 1.055f * MathF.Pow(l, 1f / 2.4f) - 0.055f;
}

using System.Numerics;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Tells whether a mesh's box lies wholly outside the camera's view, so the software renderer need not transform
/// its vertices only to clip every one of them away. The test is made in clip space, where the view is the
/// intersection of six half-spaces (-w ≤ x, y, z ≤ w): a box whose eight corners all fail the same one is outside,
/// whatever the camera (perspective or orthographic, the box in front or behind). It only ever says "outside" with
/// room to spare, so nothing that could touch a pixel is left out.
/// </summary>
public static class ViewVolume
{
    // How far past a plane, as a share of w, every corner must be: a hundred times the rounding of the driver's own
    // transform, so a box that just grazes the view (or the near plane) is still drawn. Not more: depth near the far
    // plane is squeezed, and a box well beyond it lies past it by only a thousandth of w.
    private const float Slack = 1e-5f;

    /// <summary>
    /// True when <paramref name="local"/> (mesh space), carried by <paramref name="worldViewProjection"/> (mesh to clip
    /// space, row vectors: the world matrix times the view times the projection), cannot show on screen.
    /// </summary>
    public static bool Outside(in Bounds local, in Matrix4x4 worldViewProjection)
    {
        var min = local.min;
        var max = local.max;
        // Each bit is a plane that every corner so far lies beyond; the box is out once one bit survives all eight.
        int beyondAll = 0b111111;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1f);
            var c = Vector4.Transform(corner, worldViewProjection);
            float w = c.W, room = Slack * MathF.Abs(w) + 1e-6f;
            int beyond = 0;
            if (c.X < -w - room) beyond |= 1;
            if (c.X > w + room) beyond |= 2;
            if (c.Y < -w - room) beyond |= 4;
            if (c.Y > w + room) beyond |= 8;
            if (c.Z < -w - room) beyond |= 16;
            if (c.Z > w + room) beyond |= 32;
            beyondAll &= beyond;
            if (beyondAll == 0) return false;
        }
        return true;
    }
}

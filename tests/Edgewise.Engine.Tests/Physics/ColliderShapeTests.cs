using System.Numerics;
using Edgewise.Engine.Physics;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>
/// The broad phase takes where a body's collider began the step from its bounds alone; those must be the carried
/// volume's bounds bit for bit, or the sweep would pair (and order) differently than before.
/// </summary>
public sealed class ColliderShapeTests
{
    [Theory]
    [InlineData(1, false, 1f)]
    [InlineData(2, true, 1f)]
    [InlineData(3, false, 400f)]
    [InlineData(4, true, 0.001f)]
    public void Carried_bounds_are_those_of_the_carried_volume_bit_for_bit(int seed, bool sphere, float scale)
    {
        var random = new Random(seed);
        float Next() => ((float)random.NextDouble() * 2f - 1f) * scale;
        Quaternion Turn() => Quaternion.Normalize(new Quaternion((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f,
            (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
        for (int i = 0; i < 5000; i++)
        {
            var center = new Vector3(Next(), Next(), Next());
            var shape = sphere
                ? ColliderShape.Sphere(center, MathF.Abs(Next()))
                : ColliderShape.Box(center, Vector3.Transform(Vector3.UnitX, Turn()), Vector3.Transform(Vector3.UnitY, Turn()),
                    Vector3.Transform(Vector3.UnitZ, Turn()), Vector3.Abs(new Vector3(Next(), Next(), Next())));
            // Now and then no turn at all, or a turn that is not quite of unit length, as the step's turns can be.
            var turn = i % 7 == 0 ? Quaternion.Identity : i % 11 == 0 ? Turn() * 1.0001f : Turn();
            var from = new Vector3(Next(), Next(), Next());
            var to = i % 5 == 0 ? from : new Vector3(Next(), Next(), Next());

            var carried = shape.Carried(from, turn, to);
            shape.CarriedBounds(from, turn, to, out var min, out var max);

            Assert.True(Bits(carried.Min) == Bits(min) && Bits(carried.Max) == Bits(max),
                $"case {i}: carried {carried.Min} .. {carried.Max}, bounds {min} .. {max}");
        }
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}

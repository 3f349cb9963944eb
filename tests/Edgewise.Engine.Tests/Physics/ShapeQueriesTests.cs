using System.Numerics;
using Edgewise.Engine.Physics;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

public sealed class ShapeQueriesTests
{
    // The trigger pass asks a yes-or-no overlap of its own, without the contact's axis of least overlap: it must agree
    // with the contact test on every pair of boxes, those that only graze or just miss each other included.
    [Theory]
    [InlineData(1, 0.0f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 1.0f)]
    public void Box_overlap_agrees_with_the_contact_test_on_every_pair(int seed, float spread)
    {
        var random = new Random(seed);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        Quaternion Turn() => random.Next(3) == 0 ? Quaternion.Identity
            : Quaternion.Normalize(new Quaternion(Next(1), Next(1), Next(1), Next(1) + 1.5f));
        ColliderShape Box(Vector3 centre, Quaternion turn, Vector3 half) => ColliderShape.Box(centre,
            Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn), Vector3.Transform(Vector3.UnitZ, turn), half);

        var points = new Vector3[ShapeQueries.MaxPoints];
        int touching = 0, apart = 0;
        for (int i = 0; i < 4000; i++)
        {
            var halfA = new Vector3(0.1f + MathF.Abs(Next(1)), 0.1f + MathF.Abs(Next(1)), 0.1f + MathF.Abs(Next(1)));
            var halfB = new Vector3(0.1f + MathF.Abs(Next(1)), 0.1f + MathF.Abs(Next(1)), 0.1f + MathF.Abs(Next(1)));
            var a = Box(new Vector3(Next(spread), Next(spread), Next(spread)), Turn(), halfA);
            // Placed about where the two would just meet along a random direction, so many pairs graze.
            var direction = Vector3.Normalize(new Vector3(Next(1), Next(1), Next(1)) + new Vector3(1e-3f));
            float reach = a.ProjectedRadius(direction) + halfB.Length() * (0.5f + (float)random.NextDouble());
            var b = Box(a.Center + direction * reach, Turn(), halfB);

            bool overlaps = ShapeQueries.Overlaps(a, b);
            bool contact = ShapeQueries.Contact(a, b, Vector3.Zero, points, out _);
            Assert.True(overlaps == contact, $"pair {i}: overlap says {overlaps}, contact says {contact}");
            if (overlaps) touching++;
            else apart++;
        }
        Assert.True(touching > 100 && apart > 100, $"the pairs must cover both answers: {touching} touching, {apart} apart");
    }
}

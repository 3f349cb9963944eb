/*
 * Drops a small box onto the colliders a spline tiler builds along a quarter circle, and checks
 * after four simulated seconds that it lies still on the deck near where it was dropped.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Splines;
using Edgewise.Engine.Tests.Splines;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>The tiler's colliders and the physics world together: pieces thrown onto the track stay on it.</summary>
public sealed class TrackLandingTests : PhysicsTestBase
{
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(7.5f, 0.2f)]
    [InlineData(12f, 0f)]
    public void A_dropped_piece_comes_to_rest_on_the_curved_track_deck(float distance, float bounciness)
    {
        var spline = SplineTests.QuarterCircle(10f);
        var tiler = spline.SceneObject.AddComponent<SplineMeshTiler>();
        Assert.NotEmpty(tiler.Colliders);
        // The top of the tiler's bounds serves as the deck height. A box of size 0.3 lying flat
        // has its centre 0.15 above it, inside the 0.1 to 0.3 allowed below.
        float deck = tiler.Bounds.max.Y;
        var sample = spline.Sample(distance);

        var piece = Box("Piece", sample.Location + new Vector3(0, 3, 0), new Vector3(0.3f));
        piece.GetComponent<BoxCollider>()!.bounciness = bounciness;
        Body(piece);
        Host.StepSeconds(4f);

        var p = piece.Transform.Position;
        Assert.InRange(p.Y, deck + 0.1f, deck + 0.3f); // resting on the deck, not through it nor floating
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(sample.Location.X, sample.Location.Z)) < 0.5f,
            $"the piece wandered off to {p}");
        Assert.True(piece.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
    }
}

using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>The trigger that reports the knife's body: only a body tagged "Player" counts, once per entry.</summary>
public sealed class KnifeCollideHandlerTests : RunTestBase
{
    [Theory]
    [InlineData(true, "Player", 1)]
    [InlineData(true, "Untagged", 0)]
    [InlineData(false, "Player", 0)] // a bare collider tagged as the player is not the knife
    public void Only_a_body_tagged_player_raises_the_event_and_writes_the_log_line(bool withBody, string tag, int expected)
    {
        Host.Step();
        var gate = SceneObject.Create("Gate");
        gate.AddComponent<BoxCollider>().isTrigger = true;
        // The gate carries a body of its own, so an entry is reported even when the other side has none.
        var gateBody = gate.AddComponent<Rigidbody>();
        gateBody.isKinematic = true;
        gateBody.useGravity = false;
        var handler = gate.AddComponent<KnifeCollideHandler>();
        int raised = 0;
        handler.onKnifeCollide.AddListener(() => raised++);

        var knife = SceneObject.Create("Knife");
        knife.Tag = tag;
        knife.Transform.Position = new Vector3(-3f, 0f, 0f);
        knife.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 1f);
        Rigidbody? body = null;
        if (withBody)
        {
            body = knife.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
        }
        Host.Step();
        if (body != null) body.MovePosition(Vector3.Zero);
        else knife.Transform.Position = Vector3.Zero;
        Host.Step(3);
        // Out and back in again: a second entry.
        if (body != null) body.MovePosition(new Vector3(3f, 0f, 0f));
        else knife.Transform.Position = new Vector3(3f, 0f, 0f);
        Host.Step(2);
        if (body != null) body.MovePosition(Vector3.Zero);
        else knife.Transform.Position = Vector3.Zero;
        Host.Step(2);

        Assert.Equal(2 * expected, raised);
        int lines = 0;
        foreach (var l in Host.LogLines) if (l.Contains("Collider Player", StringComparison.Ordinal)) lines++;
        Assert.Equal(2 * expected, lines);
    }
}

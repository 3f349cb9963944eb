/*
 * Loads scene files that hold physics components and checks that their fields arrive and that bad
 * values are refused. Each test writes its JSON under the content root with Write, then passes the
 * returned path to Host.LoadSceneFile. Good scenes are stepped to show that the loaded colliders
 * work; bad ones must throw a ContentException during the load.
 */
using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Physics;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

public sealed class PhysicsContentTests : PhysicsTestBase
{
    /// <summary>
    /// Returns the path relative to the content root, with a forward slash, which is the form the
    /// loader takes and names in its errors. An existing file of that name is overwritten.
    /// </summary>
    private static string Write(string file, string text)
    {
        var dir = Path.Combine(ContentRoot, "physics");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), text);
        return "physics/" + file;
    }

    [Fact]
    public void A_scene_file_sets_up_bodies_and_colliders_by_field_name()
    {
        var path = Write("carrier.scene.json", """
            { "objects": [
              { "name": "Carrier", "transform": { "position": [-2, 0, 0] },
                "components": [
                  { "type": "Rigidbody", "isKinematic": true, "mass": 2 },
                  { "type": "BoxCollider", "size": [0.2, 1, 1], "isTrigger": true },
                  { "type": "TriggerLog" } ] },
              { "name": "Trap", "tag": "Trap",
                "components": [ { "type": "SphereCollider", "radius": 0.5, "center": [0, 0, 0] }, { "type": "TriggerLog" } ] } ] }
            """);
        Host.LoadSceneFile(path);
        var rb = Host.Get<Rigidbody>("Carrier");
        Assert.True(rb.isKinematic);
        Assert.Equal(2f, rb.mass);
        Assert.True(Host.Get<BoxCollider>("Carrier").isTrigger);
        // This step runs with the two apart, the carrier at x = -2 and the trap at 0, so the entry
        // heard later can only come from the move.
        Host.Step();

        rb.MovePosition(Vector3.Zero);
        Host.Step();
        // Comparing the whole list also rules out a second entry or an early exit.
        Assert.Equal(new[] { "Enter:Trap" }, Host.Get<TriggerLog>("Carrier").heard);
        Assert.Equal(new[] { "Enter:Carrier" }, Host.Get<TriggerLog>("Trap").heard);
    }

    [Theory]
    [InlineData("Rigidbody", "mass", "0", "mass must be above 0")]
    [InlineData("Rigidbody", "drag", "-1", "drag must not be negative")]
    [InlineData("SphereCollider", "radius", "-0.5", "radius must not be negative")]
    [InlineData("BoxCollider", "bounciness", "1.5", "bounciness must be between 0 and 1")]
    public void Bad_physics_values_fail_the_load_naming_the_file_and_the_problem(string type, string field, string value, string problem)
    {
        // Type and field go into the file name, so the cases write separate files. The value is
        // inserted without quotes and is read as a JSON number.
        var path = Write($"bad-{type}-{field}.scene.json",
            $$"""{ "objects": [ { "name": "Thing", "components": [ { "type": "{{type}}", "{{field}}": {{value}} } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(problem, e.Message);
    }
}

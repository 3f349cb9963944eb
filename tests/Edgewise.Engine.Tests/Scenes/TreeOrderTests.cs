using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Scenes;

/// <summary>
/// The start order walks up from the objects it compares instead of numbering the whole tree; the two must agree
/// on every pair, however the tree was grown, reordered and partly moved to the persistent scene.
/// </summary>
public sealed class TreeOrderTests : EngineTestBase
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Walking_up_orders_every_pair_as_numbering_the_tree_does(int seed)
    {
        var random = new Random(seed);
        var scenes = Host.Runtime.Scenes;
        var objects = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            var parent = objects.Count > 0 && random.Next(4) != 0 ? objects[random.Next(objects.Count)].Transform : null;
            objects.Add(SceneObject.Create("O" + i, parent));
        }
        for (int i = 0; i < 15; i++) objects[random.Next(objects.Count)].Transform.SetSiblingIndex(random.Next(5));
        var roots = objects.Where(o => o.Transform.Parent == null).ToList();
        Assert.True(roots.Count > 3, "the tree grew too few roots");
        // Two of them (a later one first), with all below them, become persistent: numbered before the rest.
        scenes.MoveToPersistent(roots[^1]);
        scenes.MoveToPersistent(roots[1]);
        scenes.IndexHierarchy();

        for (int i = 0; i < objects.Count; i++)
        {
            Assert.True(TreeOrder.Reachable(objects[i], scenes), $"{objects[i].Name} is in the tree");
            for (int j = 0; j < objects.Count; j++)
            {
                int numbered = Math.Sign(objects[i].HierarchyIndex.CompareTo(objects[j].HierarchyIndex));
                Assert.Equal(numbered, Math.Sign(TreeOrder.Compare(objects[i], objects[j], scenes)));
            }
        }
    }

    [Fact]
    public void A_destroyed_object_is_not_taken_as_in_the_tree()
    {
        var parent = SceneObject.Create("Parent");
        var child = SceneObject.Create("Child", parent.Transform);
        Assert.True(TreeOrder.Reachable(child, Host.Runtime.Scenes));

        Host.Runtime.Lifecycle.DestroyNow(child);

        Assert.False(TreeOrder.Reachable(child, Host.Runtime.Scenes));
    }
}

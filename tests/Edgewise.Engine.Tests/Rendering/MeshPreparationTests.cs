using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Rendering;

/// <summary>Meshes are handed to the desktop for upload when their renderer wakes, before they are ever shown.</summary>
public sealed class MeshPreparationTests : EngineTestBase
{
    private static MeshRenderer Renderer(string name, Mesh mesh, Transform parent)
    {
        var o = SceneObject.Create(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }

    [Fact]
    public void A_renderer_woken_while_hidden_is_prepared_once_per_mesh_and_one_never_woken_is_not()
    {
        Host.Start(0);
        var prepare = Host.Runtime.RenderRegistry.MeshesToPrepare;
        prepare.Clear();
        var shared = RenderTestKit.QuadWithShapes();
        var never = RenderTestKit.QuadWithShapes();

        // Built under an inactive parent, so each renderer has its mesh by the time it wakes.
        var holder = SceneObject.Create("Holder");
        holder.SetActive(false);
        var a = Renderer("A", shared, holder.Transform);
        var b = Renderer("B", shared, holder.Transform);
        var sleeper = Renderer("Sleeper", never, holder.Transform);
        sleeper.SceneObject.SetActive(false);
        holder.SetActive(true);
        // Woken and hidden at once, as the pieces of a cut are.
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);

        Assert.Equal(new[] { shared }, prepare);
        Assert.DoesNotContain(a, Host.Runtime.RenderRegistry.MeshRenderers);
    }

    [Fact]
    public void A_host_that_draws_nothing_keeps_no_mesh_waiting_after_a_frame_so_level_loads_do_not_pile_up()
    {
        Host.Start(0);
        var holder = SceneObject.Create("Holder");
        holder.SetActive(false);
        Renderer("A", RenderTestKit.QuadWithShapes(), holder.Transform);
        holder.SetActive(true);
        Assert.NotEmpty(Host.Runtime.RenderRegistry.MeshesToPrepare);

        Host.Step();

        Assert.Empty(Host.Runtime.RenderRegistry.MeshesToPrepare);
    }
}

/*
 * Checks the ground shadows ShadowCasters works out for the knife and the level's objects. A
 * headless host loads the first level and steps it once; Gather then collects the casters from its
 * scene, and only after that are Knife and Object asked for a shadow under a given light.
 * OnGround, the projection itself, is tested alone with plain boxes.
 */
using System.Numerics;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Hosting;
using Edgewise.Game;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

public sealed class ShadowCastersTests : IDisposable
{
    /// <summary>
    /// Points the way the light travels, so Y is negative and -Light.Y is the divisor that turns a
    /// height into a sideways shift.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    private readonly HeadlessHost _host;

    public ShadowCastersTests()
    {
        _host = new HeadlessHost(RepoContent(), frameTime: 1f / 60f, setup: GameSetup.WithGame);
        _host.Start(1);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Fact]
    public void The_knife_and_every_object_of_the_first_level_cast_a_shadow_on_the_track()
    {
        var casters = new ShadowCasters();
        casters.Gather(_host.Scene);
        Assert.True(casters.ObjectCount > 3, "the level's objects are found");
        Assert.True(casters.Knife(Light, out var knife));
        var carrier = _host.Find("Carrier").Transform.Position;
        Assert.Equal(carrier.Y, knife.Centre.Y, 1e-4f);
        // The knife's shadow stays centred on the carrier although the light is slanted.
        Assert.InRange(Vector2.Distance(new(knife.Centre.X, knife.Centre.Z), new(carrier.X, carrier.Z)), 0f, 1e-3f);
        for (int i = 0; i < casters.ObjectCount; i++)
        {
            Assert.True(casters.Object(i, Light, out var blob));
            Assert.True(blob.Half.X > 0.05f && blob.Half.Y > 0.05f && blob.Strength is > 0f and <= 1f);
        }
    }

    /// <summary>
    /// The box's middle is at height 2 over ground at 1, so it shifts by one unit of height: x = 0
    /// - 0.4 = -0.4 and z = 5 + 0.6 = 5.6. A flat box lying on the ground does not shift at all.
    /// </summary>
    [Fact]
    public void A_shadow_falls_away_from_the_light_by_the_height_of_what_casts_it()
    {
        var b = new Edgewise.Engine.Mathematics.Bounds(new Vector3(-0.5f, 1f, 4f), new Vector3(0.5f, 3f, 6f));
        var on = ShadowCasters.OnGround(b, 1f, Light);
        Assert.Equal(1f, on.Y);
        // The middle stands 1 above the ground; the light goes -x and +z as it comes down.
        Assert.Equal(Light.X / -Light.Y, on.X, 1e-4f);
        Assert.Equal(5f + Light.Z / -Light.Y, on.Z, 1e-4f);
        var flat = ShadowCasters.OnGround(new Edgewise.Engine.Mathematics.Bounds(new Vector3(0, 1, 0), new Vector3(0, 1, 0)), 1f, Light);
        Assert.Equal(Vector3.UnitY, flat);
    }

    [Fact]
    public void Reading_the_shadows_each_frame_allocates_nothing()
    {
        var casters = new ShadowCasters();
        casters.Gather(_host.Scene);
        void Frame()
        {
            casters.Gather(_host.Scene);
            casters.Knife(Light, out _);
            for (int i = 0; i < casters.ObjectCount; i++) casters.Object(i, Light, out _);
        }
        // Warm-up frames let one-time costs, such as lists growing to size, happen before the
        // count starts.
        for (int i = 0; i < 10; i++) Frame();
        // Counts this thread only, so work on other threads cannot upset the exact zero expected
        // below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

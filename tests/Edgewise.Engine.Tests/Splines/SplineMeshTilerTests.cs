/*
 * Checks that SplineMeshTiler repeats a tile mesh along a spline, bends it onto the curve and lays
 * box colliders under the deck. Most tests take a track from SplineTests, attach a tiler with
 * Tile, and compare the result with the tile's bounds, with the geometry of a circle or with a
 * separate calculation for each vertex. The rest load a scene file, to cover component order,
 * renderers and load errors. AssertCovered and AssertSampledVertexByVertex are called again after
 * a track or tile changes, so they judge rebuilds as well as first builds.
 */
using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Splines;
using Xunit;

namespace Edgewise.Engine.Tests.Splines;

public sealed class SplineMeshTilerTests : EngineTestBase
{
    /// <summary>A one-sided deck strip from x = 0 to x = 1 at height <paramref name="top"/>, over a floor at <paramref name="bottom"/>, one unit long.</summary>
    private static Mesh Strip(float top, float bottom)
    {
        var mesh = new Mesh("Strip");
        // Vertices 0, 1 and 4 lie at x = 0, vertices 2 and 3 at x = 1, and tests that take a built
        // vertex's index modulo 5 rely on this order. The first two triangles are the deck; the
        // third reaches down to the floor point and gives the tile its lower bound.
        mesh.SetGeometry(
            new[] { new Vector3(0, top, 0), new Vector3(0, top, 1), new Vector3(1, top, 1), new Vector3(1, top, 0), new Vector3(0, bottom, 0.5f) },
            new[] { 0, 1, 2, 0, 2, 3, 0, 4, 3 });
        return mesh;
    }

    private static SplineMeshTiler Tile(Spline spline, Mesh? tile = null, float tileLength = 0f)
    {
        // Fields first, as content would set them, then the wake builds.
        var tiler = new SplineMeshTiler { tile = tile, tileLength = tileLength };
        // The method is not public, so it is found by name through reflection. It accepts a tiler
        // that is already filled in, and if it were renamed this would fail at run time, not at
        // compile time.
        var attach = typeof(Edgewise.Engine.Scenes.SceneObject).GetMethod("AttachComponent", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        attach.Invoke(spline.SceneObject, new object[] { tiler });
        return tiler;
    }

    public static TheoryData<string, float> Tracks => new()
    {
        { "straight", 0f },
        { "quarter", 10f },
        { "quarter", 3f },
    };

    /// <summary>
    /// The radius is ignored for a straight track, so that row passes 0.
    /// </summary>
    private static Spline Track(string kind, float r) => kind == "straight" ? SplineTests.Straight() : SplineTests.QuarterCircle(r);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Mesh_bounds_top_is_the_tiles_top_on_a_level_track(string kind, float r)
    {
        // With null the tiler supplies a tile itself, which is read back from tiler.tile below.
        // Each pass makes a new track, so no two tilers share a spline.
        foreach (var tile in new[] { null, Strip(0.5f, -0.2f), Strip(0.05f, -1f) })
        {
            var spline = Track(kind, r);
            var tiler = Tile(spline, tile);
            var source = tiler.tile!;
            // On a level track the bend moves vertices along and across but not up or down, so the
            // tile's heights must come through unchanged.
            Assert.Equal(source.Bounds.max.Y, tiler.Bounds.max.Y, 4);
            Assert.Equal(source.Bounds.min.Y, tiler.Bounds.min.Y, 4);
            Assert.True(tiler.TileCount >= 1);
            // Each copy keeps its full set of vertices; none are merged where two tiles meet.
            Assert.Equal(tiler.TileCount * source.VertexCount, tiler.GeneratedMesh.VertexCount);
        }
    }

    [Fact]
    public void Default_plank_tiles_cover_the_straight_track_end_to_end()
    {
        var tiler = Tile(SplineTests.Straight());
        // The count is the track length over the tile length, rounded to a whole number, and the
        // tiles are then stretched or squeezed to fit.
        Assert.Equal((int)MathF.Round(40f / PlankTile.DefaultLength), tiler.TileCount);
        var b = tiler.Bounds;
        Assert.Equal(PlankTile.DefaultThickness, b.max.Y, 4);
        Assert.Equal(PlankTile.DefaultWidth / 2f, b.max.X, 3);
        // Distances are measured from the tile's lowest Z, so the first plank starts at 0 even
        // though the plank mesh begins half a gap in. The whole gap therefore ends up at the far
        // end, and the factor 1.1 below leaves room for the stretch.
        Assert.InRange(b.min.Z, -1e-3f, 1e-3f);
        // The last plank's gap is the only thing short of the end.
        Assert.InRange(b.max.Z, 40f - PlankTile.DefaultGap * 1.1f, 40f);
        Assert.NotNull(tiler.GeneratedMesh.Colors);
        Assert.Contains(PlankTile.Wood, tiler.GeneratedMesh.Colors!);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(4f)]
    public void Tile_vertices_are_bent_onto_the_curve_with_x_to_the_right(float r)
    {
        var tiler = Tile(SplineTests.QuarterCircle(r), Strip(0.5f, 0f));
        var mesh = tiler.GeneratedMesh;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            // The circle is centred on the origin, so the length in the XZ plane is the vertex's
            // distance from the centre. With r = 10, vertices at tile x = 0 must give 10 and those
            // at x = 1 must give 11.
            float radius = new Vector2(v.X, v.Z).Length();
            // Tile x = 0 sits on the curve; x = 1 is one unit to the right, which is outward on this left turn.
            float expected = (i % 5) switch { 0 or 1 or 4 => r, _ => r + 1f };
            Assert.InRange(radius, expected - 0.01f, expected + 0.01f);
        }
        // The deck's normals stay up on a level track.
        for (int i = 0; i < mesh.VertexCount; i++)
            if (i % 5 is 1 or 2) Assert.InRange(mesh.Normals[i].Y, 0.999f, 1.0001f);
    }

    /// <summary>
    /// Takes the point into the box object's local space, which undoes its position and rotation,
    /// then compares it with half the size on each axis. A point exactly on a face counts as
    /// inside.
    /// </summary>
    private static bool Inside(BoxCollider box, Vector3 point)
    {
        var local = box.Transform.InverseTransformPoint(point) - box.center;
        var half = box.size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>
    /// Walks the track in steps of 0.05 and requires a solid box around three points across the
    /// deck at each step. It samples in world space, so it also holds for a track that has been
    /// moved.
    /// </summary>
    private static void AssertCovered(SplineMeshTiler tiler)
    {
        var spline = tiler.spline!;
        var tile = tiler.tile!.Bounds;
        for (float d = 0f; d <= spline.Length; d += 0.05f)
        {
            var s = spline.SampleWorld(d);
            // The factor 0.95 keeps the outer points just within the edges: a tile from -1.5 to
            // 1.5 is probed at -1.425, 0 and 1.425.
            foreach (var across in new[] { tile.min.X * 0.95f, tile.Center.X, tile.max.X * 0.95f })
            {
                // The point lies just under the deck's top. For a tile from 0 to 0.3 high that is
                // 0.15 + 0.3 * 0.45 = 0.285.
                var p = s.Location + s.Right * across + s.Up * (tile.Center.Y + tile.Size.Y * 0.45f);
                bool covered = false;
                // One box is enough, so the results are combined with or. A box that is switched
                // off or is a trigger would not hold anything up and does not count.
                foreach (var box in tiler.Colliders) covered |= box.SceneObject.ActiveInHierarchy && !box.isTrigger && Inside(box, p);
                Assert.True(covered, $"no collider under the deck at distance {d}, {across} across: {p}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Solid_colliders_cover_the_deck_along_the_whole_track(string kind, float r)
    {
        var spline = Track(kind, r);
        spline.Transform.Position = new Vector3(2, -1, 7); // the colliders ride along with the track object
        var tiler = Tile(spline);
        Assert.NotEmpty(tiler.Colliders);
        // Each box sits two levels below the track, under a common root object, and so moves with
        // it.
        foreach (var box in tiler.Colliders) Assert.Same(spline.Transform, box.Transform.Parent!.Parent);
        AssertCovered(tiler);
    }

    [Fact]
    public void Appending_a_node_rebuilds_with_larger_bounds_and_more_colliders()
    {
        var spline = SplineTests.Straight();
        var tiler = Tile(spline);
        var mesh = tiler.GeneratedMesh;
        int version = mesh.Version;
        int tiles = tiler.TileCount;
        int colliders = tiler.Colliders.Count;
        float maxZ = tiler.Bounds.max.Z;
        int rebuilt = 0;
        tiler.MeshChanged.AddListener(() => rebuilt++);

        var last = spline.LastNode;
        spline.AddNode(new SplineNode(last.position + new Vector3(0, 0, 30), last.position + new Vector3(0, 0, 31)));

        // One added node must lead to one rebuild, not one for each thing that changed.
        Assert.Equal(1, rebuilt);
        // The mesh object is refilled rather than replaced, so whoever holds a reference sees the
        // new shape; the version number is what shows that its content changed.
        Assert.Same(mesh, tiler.GeneratedMesh);
        Assert.True(mesh.Version > version);
        Assert.True(tiler.TileCount > tiles);
        Assert.True(tiler.Colliders.Count > colliders);
        // The new node lies 30 further along +Z, and the far edge moves by about as much. It is
        // not exact because the whole track is divided into tiles afresh.
        Assert.InRange(tiler.Bounds.max.Z, maxZ + 29f, maxZ + 31f);
        Assert.Equal(PlankTile.DefaultThickness, tiler.Bounds.max.Y, 4);
        AssertCovered(tiler);

        // Shortening reuses the boxes and switches off the spare ones.
        spline.RemoveNodeAt(2);
        // Node 2 was the appended one, so the track is the two-node track again and both saved
        // values must return.
        Assert.Equal(colliders, tiler.Colliders.Count);
        Assert.Equal(maxZ, tiler.Bounds.max.Z, 3);
        AssertCovered(tiler);
    }

    [Fact]
    public void A_track_scene_builds_its_mesh_and_colliders_when_it_loads()
    {
        var dir = Path.Combine(ContentRoot, "kit");
        Directory.CreateDirectory(dir);
        // The tiler is listed before the spline it needs, so the load has to connect the two
        // whatever their order in the file.
        File.WriteAllText(Path.Combine(dir, "tiled.scene.json"), """
            { "objects": [ { "name": "Track", "components": [
                { "type": "SplineMeshTiler", "colliderLength": 5 },
                { "type": "Spline", "nodes": [
                  { "position": [0, 0, 0], "direction": [0, 0, 5] },
                  { "position": [0, 0, 40], "direction": [4, 0, 45] } ] } ] } ] }
            """);
        Host.LoadSceneFile("kit/tiled.scene.json");
        var tiler = Host.Get<SplineMeshTiler>("Track");
        Assert.Same(Host.Get<Spline>("Track"), tiler.spline);
        Assert.True(tiler.TileCount > 30);
        Assert.Equal(PlankTile.DefaultThickness, tiler.Bounds.max.Y, 4);
        // Every child of the collider root is one of the listed boxes, with no extras left over.
        Assert.Equal(tiler.Colliders.Count, Host.Find("Track/" + SplineMeshTiler.ColliderRootName).Transform.ChildCount);
        // The second handle is slightly off the axis, which makes the track a little longer than
        // 40. At 5 units a box that is 8 boxes when rounded down and 9 when rounded up, and either
        // is accepted.
        Assert.InRange(tiler.Colliders.Count, 8, 9);
        Host.Step();
        AssertCovered(tiler);
    }

    [Theory]
    [InlineData("renderer listed after the tiler", false)]
    [InlineData("renderer listed before the tiler", true)]
    public void An_empty_renderer_on_the_track_is_handed_the_tilers_mesh_and_keeps_it_across_rebuilds(string why, bool rendererFirst)
    {
        var dir = Path.Combine(ContentRoot, "kit");
        Directory.CreateDirectory(dir);
        const string tiler = "{ \"type\": \"SplineMeshTiler\" }";
        const string renderer = "{ \"type\": \"MeshRenderer\" }";
        // Both orders are loaded because a renderer may wake before or after the tiler has built
        // its mesh, and it must end up with that mesh either way.
        File.WriteAllText(Path.Combine(dir, "drawn.scene.json"), """
            { "objects": [ { "name": "Track", "components": [
            """ + (rendererFirst ? renderer + ", " + tiler : tiler + ", " + renderer) + """
                , { "type": "Spline", "nodes": [
                  { "position": [0, 0, 0], "direction": [0, 0, 5] },
                  { "position": [0, 0, 40], "direction": [4, 0, 45] } ] } ] } ] }
            """);
        Host.LoadSceneFile("kit/drawn.scene.json");
        var built = Host.Get<SplineMeshTiler>("Track");
        var drawn = Host.Get<MeshRenderer>("Track");
        Assert.True(ReferenceEquals(built.GeneratedMesh, drawn.mesh), why);
        Assert.True(drawn.mesh!.VertexCount > 0, why);

        var spline = Host.Get<Spline>("Track");
        var last = spline.LastNode;
        spline.AddNode(new SplineNode(last.position + new Vector3(0, 0, 30), last.position + new Vector3(0, 0, 31)));
        // Nothing assigns the mesh again after the node is added; the renderer still holds the
        // same object, and its bounds must follow the new content.
        Assert.Same(built.GeneratedMesh, drawn.mesh);
        Assert.Equal(built.Bounds.max.Z, drawn.LocalBounds.max.Z, 4);
    }

    [Fact]
    public void A_renderer_that_has_its_own_mesh_keeps_it_when_the_tiler_builds()
    {
        var spline = SplineTests.Straight();
        var own = Strip(0.5f, -0.2f);
        var renderer = spline.SceneObject.AddComponent<MeshRenderer>();
        renderer.mesh = own;
        var tiler = Tile(spline);
        // Attaching the tiler has already built once; the explicit second build shows that later
        // ones leave the renderer's mesh alone too.
        tiler.Rebuild();
        Assert.Same(own, renderer.mesh);
        Assert.NotSame(own, tiler.GeneratedMesh);
    }

    [Theory]
    [InlineData("{ \"type\": \"SplineMeshTiler\" }", "field \"SplineMeshTiler\": needs a Spline")]
    [InlineData("{ \"type\": \"Spline\" }, { \"type\": \"SplineMeshTiler\", \"tileLength\": -1 }", "field \"SplineMeshTiler\": tileLength must be")]
    public void A_tiler_that_cannot_work_fails_the_load(string components, string problem)
    {
        var dir = Path.Combine(ContentRoot, "kit");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "lonely.scene.json"), "{ \"objects\": [ { \"name\": \"Track\", \"components\": [ " + components + " ] } ] }");
        var e = Assert.Throws<Edgewise.Engine.Content.ContentException>(() => Host.LoadSceneFile("kit/lonely.scene.json"));
        // Only the start of the message is compared, so the rest of its wording may change without
        // breaking the test.
        Assert.StartsWith("kit/lonely.scene.json: object \"Track\": " + problem, e.Message);
    }

    [Fact]
    public void Plank_faces_all_point_outward()
    {
        var plank = PlankTile.Create();
        var centre = plank.Bounds.Center;
        var v = plank.Vertices;
        var idx = plank.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the triangle's winding
            // makes it face. A positive dot product with the line from the plank's centre to the
            // triangle's middle means that side is the outer one.
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            var mid = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(plank.Normals[idx[i]], Vector3.Normalize(face)) > 0.999f, $"triangle {i / 3} normal differs from its face");
        }
        // Half a gap is left free at each end, so planks laid DefaultLength apart have one whole
        // gap between them.
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 0f, PlankTile.DefaultGap / 2f), plank.Bounds.min) < 1e-5f, plank.Bounds.ToString());
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0.3f, PlankTile.DefaultLength - PlankTile.DefaultGap / 2f), plank.Bounds.max) < 1e-5f, plank.Bounds.ToString());
    }
    /// <summary>Each vertex sampled on its own, as the tiler's formula reads: what the built mesh must equal bit for bit.</summary>
    private static void AssertSampledVertexByVertex(SplineMeshTiler tiler, Spline spline, float tileLength)
    {
        var source = tiler.tile!;
        var mesh = tiler.GeneratedMesh;
        float length = spline.Length;
        // A tileLength of zero means that the tile's own size along Z is used.
        float span = tileLength > 0f ? tileLength : source.Bounds.Size.Z;
        float start = source.Bounds.min.Z;
        int count = tiler.TileCount;
        // Fits the whole number of tiles exactly to the track. For a track of 40 with 7 tiles of
        // span 6 it is 40 / 42, about 0.952.
        float stretch = length / (count * span);
        int tv = source.VertexCount;
        Assert.Equal(count * tv, mesh.VertexCount);
        for (int k = 0; k < count; k++)
            for (int i = 0; i < tv; i++)
            {
                var v = source.Vertices[i];
                // A vertex's place along the track is its tile's start plus its own offset from
                // the tile's lowest Z, all scaled. Tile 2 with span 1, offset 0.5 and no stretch
                // samples at 2.5.
                var s = spline.Sample((k * span + (v.Z - start)) * stretch);
                // The comparison is exact, and floating-point results depend on the order of
                // operations, so rearranging the arithmetic here or in the tiler can fail it by a
                // last digit.
                Assert.Equal(s.Location + s.Right * v.X + s.Up * v.Y, mesh.Vertices[k * tv + i]);
                Assert.Equal(Vector3.Transform(source.Normals[i], s.Rotation), mesh.Normals[k * tv + i]);
            }
    }

    /// <summary>A strip whose vertices sit on five cross-sections, none shared.</summary>
    private static Mesh SlantedStrip()
    {
        var mesh = new Mesh("Slanted");
        mesh.SetGeometry(
            new[] { new Vector3(0, 0.2f, 0f), new Vector3(0, 0.2f, 1), new Vector3(1, 0.2f, 0.8f), new Vector3(1, 0.2f, 0.1f), new Vector3(0.5f, 0f, 0.25f) },
            new[] { 0, 1, 2, 0, 2, 3, 0, 4, 3 });
        return mesh;
    }

    [Theory]
    [InlineData("the plank on a bend", "plank", 3f)]
    [InlineData("a strip on a wide bend", "strip", 10f)]
    [InlineData("a strip with no two vertices on one row", "slanted", 4f)]
    public void Sampling_a_tile_row_by_row_builds_the_mesh_a_vertex_by_vertex_sampling_builds(string why, string tile, float r)
    {
        var spline = SplineTests.QuarterCircle(r);
        // The name "plank" falls through to null, which leaves the tiler with its default tile.
        var mesh = tile switch { "strip" => Strip(0.5f, -0.2f), "slanted" => SlantedStrip(), _ => null };
        var tiler = Tile(spline, mesh);
        AssertSampledVertexByVertex(tiler, spline, tiler.tileLength);
        var last = spline.LastNode;
        // The new node climbs by 1, so the second comparison runs on a track that is no longer
        // level.
        spline.AddNode(new SplineNode(last.position + new Vector3(-5, 1, 0), last.position + new Vector3(-6, 1, 0)));
        Assert.True(tiler.TileCount > 0, why);
        AssertSampledVertexByVertex(tiler, spline, tiler.tileLength);
    }

    [Fact]
    public void A_tile_given_new_rows_is_tiled_by_its_new_rows()
    {
        var spline = SplineTests.QuarterCircle(6f);
        var strip = Strip(0.5f, -0.2f);
        var tiler = Tile(spline, strip);
        // The same mesh, its cross-sections moved: rows remembered from the last build would bend it wrongly.
        strip.SetGeometry(
            new[] { new Vector3(0, 0.5f, 0.1f), new Vector3(0, 0.5f, 0.7f), new Vector3(1, 0.5f, 0.9f), new Vector3(1, 0.5f, 0.3f), new Vector3(0, -0.2f, 0.6f) },
            new[] { 0, 1, 2, 0, 2, 3, 0, 4, 3 });
        // The strip now runs from 0.1 to 0.9 along Z instead of 0 to 1, so its start and span have
        // changed as well as its rows, and the rebuild must read all of them anew.
        tiler.Rebuild();
        AssertSampledVertexByVertex(tiler, spline, 0f);
        // Another tile altogether.
        tiler.tile = SlantedStrip();
        tiler.Rebuild();
        AssertSampledVertexByVertex(tiler, spline, 0f);
    }
}

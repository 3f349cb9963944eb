using Edgewise.Authoring.Models;
using Edgewise.Engine.Models;
using Xunit;

namespace Edgewise.Engine.Tests.Models;

/// <summary>
/// The reader skips SharpGLTF's schema validation, so its own checks are all that stand between a broken file
/// and the game: every cut and many corruptions of a real model file must end in its one clear error or in a
/// model whose meshes hold together.
/// </summary>
public sealed class GlbReaderFuzzTests
{
    private const string Prefix = "\"fuzz\" is not a readable glTF binary";

    private static void ReadsOrFailsClearly(byte[] glb, string what)
    {
        Model model;
        try { model = GlbReader.Read(glb, "fuzz"); }
        catch (InvalidDataException e)
        {
            Assert.True(e.Message.StartsWith(Prefix, StringComparison.Ordinal), $"{what}: {e.Message}");
            return;
        }
        catch (Exception e)
        {
            Assert.Fail($"{what}: {e.GetType().Name} escaped the reader: {e.Message}");
            return;
        }
        foreach (var mesh in model.Meshes())
        {
            foreach (var i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
            Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
            foreach (var shape in mesh.BlendShapes) Assert.Equal(mesh.VertexCount, shape.DeltaPositions.Length);
        }
    }

    [Fact]
    public void Every_cut_of_a_model_file_fails_with_the_readers_own_error()
    {
        var glb = GlbWriter.ToBytes(ModelTests.Fruit());
        for (int length = 0; length < glb.Length; length++)
            ReadsOrFailsClearly(glb[..length], $"cut at {length} of {glb.Length}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Corrupted_bytes_end_in_the_readers_own_error_or_a_sound_model(int seed)
    {
        var glb = GlbWriter.ToBytes(ModelTests.Fruit());
        var random = new Random(seed);
        for (int round = 0; round < 400; round++)
        {
            var broken = (byte[])glb.Clone();
            int hits = 1 + random.Next(4);
            var where = new List<int>();
            for (int h = 0; h < hits; h++)
            {
                int at = random.Next(broken.Length);
                where.Add(at);
                // Digits and quotes in the JSON chunk turn counts and offsets into other numbers.
                broken[at] = (byte)(random.Next(3) == 0 ? '9' : random.Next(256));
            }
            ReadsOrFailsClearly(broken, $"seed {seed} round {round}, bytes at {string.Join(", ", where)}");
        }
    }
}

/*
 * Turns a request for a .png file as a Texture into a small descriptor, decoding no pixels.
 * Register hands one instance to AssetDatabase; CanLoad accepts requests by exact type and
 * extension, and Load reads just the start of the file. Content that fails its checks ends in a
 * ContentProblem naming the requested path.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Content;

namespace Edgewise.Engine.Rendering;

/// <summary>Makes a <see cref="Texture"/> from a PNG: checks the signature and reads the size from its header.</summary>
internal sealed class TextureLoader : IAssetLoader
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public IReadOnlyCollection<string> ExtraKeys => Array.Empty<string>();

    public bool CanLoad(Type type, string path) =>
        type == typeof(Texture) && path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public string CacheKey(AssetRequest request) => "";

    public object Load(AssetRequest request)
    {
        // Twenty-four bytes reach exactly to the end of the height: 8 of signature, 4 of chunk
        // length, 4 of chunk type, 4 of width, 4 of height.
        Span<byte> head = stackalloc byte[24];
        using (var file = File.OpenRead(request.FullPath))
        {
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                throw new ContentProblem($"\"{request.Path}\" is too short to be a PNG");
        }
        if (!head[..8].SequenceEqual(Signature) || head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R')
            throw new ContentProblem($"\"{request.Path}\" is not a PNG");
        // PNG stores sizes big-endian, so bytes 00 00 02 00 read as 512. A value with its top bit
        // set reads as negative and is refused below.
        int width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        int height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        if (width <= 0 || height <= 0) throw new ContentProblem($"\"{request.Path}\" has no pixels ({width}x{height})");
        return new Texture(request.Path, width, height);
    }

    // The asset database asks its loaders in turn; ours joins when the engine assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => AssetDatabase.RegisterLoader(new TextureLoader());
#pragma warning restore CA2255
}

/*
 * Builds the small JSON fragments that content generators such as LevelScenes put into their
 * documents, and moves whole documents to and from disk under a content root. Each fragment helper
 * returns a new node, which matters because a JsonNode can have only one parent.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Content.Models;

/// <summary>Small helpers for writing content JSON the same way every time.</summary>
internal static class ContentJson
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// Creates missing folders, replaces an existing file and returns the combined path, which
    /// LevelScenes.WriteAll passes on to its caller.
    /// </summary>
    public static string Write(string root, string path, JsonNode node)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, node.ToJsonString(Indented) + "\n");
        return full;
    }

    /// <summary>
    /// Parse returns null for the JSON literal null, which raises InvalidDataException here;
    /// zero-length text fails earlier, with the parser's JsonException.
    /// </summary>
    public static JsonNode Read(string root, string path) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(root, path))) ?? throw new InvalidDataException($"{path} is empty");

    public static JsonArray V(float x, float y, float z) => new(Round(x), Round(y), Round(z));

    public static JsonArray V(System.Numerics.Vector3 v) => V(v.X, v.Y, v.Z);

    public static JsonArray V2(float x, float y) => new(Round(x), Round(y));

    // Six decimals keep the files stable across runs and readable.
    public static float Round(float f) => MathF.Round(f, 6);

    /// <summary>
    /// Alpha comes last and each channel takes two digits, so channels 255, 128, 0, 255 give
    /// #FF8000FF.
    /// </summary>
    public static string Hex(Color c) => "#" + c.R8.ToString("X2", CultureInfo.InvariantCulture) + c.G8.ToString("X2", CultureInfo.InvariantCulture) +
        c.B8.ToString("X2", CultureInfo.InvariantCulture) + c.A8.ToString("X2", CultureInfo.InvariantCulture);

    public static JsonObject Asset(string path) => new() { ["asset"] = path };

    /// <summary>
    /// Without a component the key is left out rather than written as null: Ref("Track", "Spline")
    /// has both keys, Ref("Canvas/HoldHint") only "ref".
    /// </summary>
    public static JsonObject Ref(string path, string? component = null)
    {
        var o = new JsonObject { ["ref"] = path };
        if (component != null) o["component"] = component;
        return o;
    }
}

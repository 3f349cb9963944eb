/*
 * Turns one real file into a lazy stream of named broken versions. Of first yields byte-level
 * damage, which needs no valid JSON, then parses the input and swaps one field or number at a
 * time. Walk collects the paths, Sample thins them, and Replaced writes each variant from its own
 * clone, so the parsed tree stays unchanged between variants. The noise and the UTF-8 positions
 * draw from one Random, so the order of those draws is part of what a seed reproduces.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Edgewise.Proof.Tests.Fuzz;

/// <summary>
/// Broken versions of a real file, made fresh on every run from a fixed seed: truncations, zero-filled and
/// random bytes, invalid UTF-8, deep nesting, huge numbers and each field holding the wrong kind of value.
/// Each comes with a name that says how to make it again.
/// </summary>
public static class BrokenInputs
{
    /// <summary>Files longer than this are cut at sample positions rather than at every byte.</summary>
    public const int EveryCutUpTo = 96;

    /// <summary>Cut positions taken from a long file.</summary>
    public const int SampledCuts = 16;

    /// <summary>Fields of a big file given the wrong kind; a small file gets every field.</summary>
    public const int SampledFields = 24;

    /// <summary>
    /// Raw JSON texts, spliced in as written: the inner quotes make the first one a string.
    /// </summary>
    private static readonly string[] WrongKinds = ["\"wrong\"", "-7", "true", "null", "[]", "{}", "[[1]]", "{\"x\": 1}"];

    private static readonly string[] HugeNumbers = ["1e400", "-1e400", "99999999999999999999999", "-2147483649", "3.4028236e38", "1e-400"];

    public static IEnumerable<(string Name, byte[] Bytes)> Of(byte[] real, int seed)
    {
        var random = new Random(seed);
        foreach (int cut in Cuts(real.Length)) yield return ($"cut at byte {cut} of {real.Length}", real[..cut]);
        yield return ("zero-filled", new byte[real.Length]);
        yield return ("empty", Array.Empty<byte>());
        // An empty file still gets 16 bytes of noise, and a large one no more than 4096.
        var noise = new byte[Math.Clamp(real.Length, 16, 4096)];
        random.NextBytes(noise);
        yield return ($"random bytes (seed {seed})", noise);
        foreach (var (name, bytes) in BadUtf8(real, random)) yield return (name, bytes);
        yield return ("nested 10,000 deep", Encoding.UTF8.GetBytes(new string('[', 10_000) + new string(']', 10_000)));
        yield return ("a field nested 10,000 deep", Encoding.UTF8.GetBytes("{\"x\": " + new string('[', 10_000) + new string(']', 10_000) + "}"));
        JsonNode? root;
        // Comments and trailing commas are let through here; a file that still does not parse gets
        // the byte-level cases only.
        try { root = JsonNode.Parse(real, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { yield break; }
        if (root == null) yield break;
        var leaves = new List<object[]>();
        var fields = new List<object[]>();
        Walk(root, [], leaves, fields);
        // The counter walks the kinds in turn, so 24 sampled fields meet each of the 8 kinds three
        // times.
        int k = 0;
        foreach (var path in Sample(fields, SampledFields))
        {
            var kind = WrongKinds[k++ % WrongKinds.Length];
            yield return ($"{Show(path)} set to {kind}", Replaced(root, path, kind));
        }
        // A null leaf has no JsonValue, so the pattern drops it along with strings and booleans.
        var numbers = leaves.FindAll(p => Find(root, p) is JsonValue v && v.GetValueKind() == JsonValueKind.Number);
        k = 0;
        foreach (var path in Sample(numbers, HugeNumbers.Length * 2))
        {
            var huge = HugeNumbers[k++ % HugeNumbers.Length];
            yield return ($"{Show(path)} set to {huge}", Replaced(root, path, huge));
        }
    }

    /// <summary>
    /// Writes a path as text: "a", 2, "b" becomes $.a[2].b.
    /// </summary>
    private static string Show(object[] path)
    {
        var b = new StringBuilder("$");
        foreach (var step in path) b.Append(step is int i ? $"[{i}]" : $".{step}");
        return b.ToString();
    }

    /// <summary>
    /// Yields lengths to keep, always below the full length, so the whole file never passes as a
    /// cut; an empty file yields none.
    /// </summary>
    private static IEnumerable<int> Cuts(int length)
    {
        if (length <= EveryCutUpTo)
        {
            for (int i = 0; i < length; i++) yield return i;
            yield break;
        }
        var seen = new HashSet<int>();
        for (int i = 0; i < SampledCuts; i++)
        {
            // Widened to long so the product cannot overflow; 1000 bytes give 0, 62, 125 and so on
            // up to 937.
            int cut = (int)((long)length * i / SampledCuts);
            if (seen.Add(cut)) yield return cut;
        }
        // The even steps miss the edges, so cuts just inside both ends are added, without repeats.
        foreach (int cut in new[] { 1, 2, length - 2, length - 1 })
            if (cut > 0 && seen.Add(cut)) yield return cut;
    }

    private static IEnumerable<(string, byte[])> BadUtf8(byte[] real, Random random)
    {
        byte[][] bad = [[0xFF], [0xC3, 0x28], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80]];
        for (int i = 0; i < bad.Length; i++)
        {
            int at = real.Length == 0 ? 0 : random.Next(real.Length);
            yield return ($"invalid UTF-8 {Convert.ToHexString(bad[i])} at byte {at}", [.. real[..at], .. bad[i], .. real[at..]]);
        }
    }

    /// <summary>
    /// Fields receives every path below the root, containers included; leaves receives only scalars
    /// and nulls. For {"a": [1, null]} the fields are a, a[0] and a[1], the leaves a[0] and a[1].
    /// </summary>
    private static void Walk(JsonNode node, object[] path, List<object[]> leaves, List<object[]> fields)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o)
                {
                    object[] p = [.. path, name];
                    fields.Add(p);
                    if (child == null) leaves.Add(p);
                    else Walk(child, p, leaves, fields);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    object[] p = [.. path, i];
                    fields.Add(p);
                    if (a[i] == null) leaves.Add(p);
                    else Walk(a[i]!, p, leaves, fields);
                }
                break;
            default:
                leaves.Add(path);
                break;
        }
    }

    private static List<object[]> Sample(List<object[]> all, int most)
    {
        if (all.Count <= most) return all;
        var picked = new List<object[]>(most);
        // Evenly spread indexes, distinct because the list is longer than the sample: 24 out of
        // 100 takes 0, 4, 8, 12 and so on up to 95.
        for (int i = 0; i < most; i++) picked.Add(all[(int)((long)all.Count * i / most)]);
        return picked;
    }

    private static JsonNode? Find(JsonNode root, object[] path)
    {
        JsonNode? node = root;
        foreach (var step in path)
            node = step is int i ? node!.AsArray()[i] : node!.AsObject()[(string)step];
        return node;
    }

    private static byte[] Replaced(JsonNode root, object[] steps, string json)
    {
        var copy = root.DeepClone();
        JsonNode parent = copy;
        // Stops one step short, because a value is replaced through the object or array that holds
        // it.
        for (int i = 0; i < steps.Length - 1; i++)
            parent = steps[i] is int n ? parent.AsArray()[n]! : parent.AsObject()[(string)steps[i]]!;
        // A marker string goes in and is swapped for raw text, so that numbers beyond any type's range stay as written.
        const string marker = "fuzz-value-7f3a";
        if (steps[^1] is int at) parent.AsArray()[at] = marker;
        else parent.AsObject()[(string)steps[^1]] = marker;
        var text = copy.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // The marker's quotes are replaced with it, so 1e400 lands as a bare number and not as a
        // string.
        return Encoding.UTF8.GetBytes(text.Replace("\"" + marker + "\"", json));
    }
}

/*
 * Equal bytes settle the comparison without parsing. Otherwise two .json files are walked in step
 * by the recursive overload, which carries the path from "$" down and stops at the first
 * difference, so spacing alone does not count.
 */
using System.Text.Json;

namespace Edgewise.Content.Tests;

/// <summary>Compares a committed content file with a freshly made one: byte for byte, and for JSON by meaning.</summary>
public static class ContentComparison
{
    /// <summary>Null when the two agree; otherwise what differs first.</summary>
    public static string? Difference(byte[] committed, byte[] made, string path)
    {
        if (committed.AsSpan().SequenceEqual(made)) return null;
        // The ending is matched by exact case; a file without it is judged on its bytes alone.
        if (!path.EndsWith(".json", StringComparison.Ordinal)) return $"{committed.Length} bytes committed, {made.Length} made, not the same";
        try
        {
            // Elements read from their document, so both stay open until the walk has returned.
            using var a = JsonDocument.Parse(committed);
            using var b = JsonDocument.Parse(made);
            return Difference(a.RootElement, b.RootElement, "$");
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }

    private static string? Difference(JsonElement a, JsonElement b, string at)
    {
        // True and False are separate kinds, so a flipped flag is caught here.
        if (a.ValueKind != b.ValueKind) return $"at {at}: {a.ValueKind} committed, {b.ValueKind} made";
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var names = new List<string>();
                foreach (var p in a.EnumerateObject()) names.Add(p.Name);
                var other = new List<string>();
                foreach (var p in b.EnumerateObject()) other.Add(p.Name);
                // Key order counts: the keys [a, b] and [b, a] differ.
                if (!names.SequenceEqual(other)) return $"at {at}: keys [{string.Join(", ", names)}] committed, [{string.Join(", ", other)}] made";
                foreach (var p in a.EnumerateObject())
                    if (Difference(p.Value, b.GetProperty(p.Name), at + "." + p.Name) is { } why) return why;
                return null;
            }
            case JsonValueKind.Array:
            {
                int n = a.GetArrayLength();
                // Checked first, so b[i] stays in range below.
                if (n != b.GetArrayLength()) return $"at {at}: {n} items committed, {b.GetArrayLength()} made";
                for (int i = 0; i < n; i++)
                    if (Difference(a[i], b[i], $"{at}[{i}]") is { } why) return why;
                return null;
            }
            case JsonValueKind.Number:
            {
                // The same single-precision value may be written with more or fewer digits.
                double x = a.GetDouble(), y = b.GetDouble();
                // 0.1 and 0.10000000149011612 differ as doubles but agree as floats, so they pass.
                // So do 16777216 and 16777217, as floats cannot tell them apart.
                return x == y || (float)x == (float)y ? null : $"at {at}: {a.GetRawText()} committed, {b.GetRawText()} made";
            }
            case JsonValueKind.String:
                return a.GetString() == b.GetString() ? null : $"at {at}: \"{a.GetString()}\" committed, \"{b.GetString()}\" made";
            default:
                // True, false and null hold nothing beyond their kind, already compared.
                return null;
        }
    }
}

using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Edgewise.Game.Platform;

/// <summary>
/// One analytics event as one line of JSON: {"event":"level_end","at":"...","params":{...}}. Text stays
/// text and numbers stay numbers, so a file of these lines reads back with any JSON tool.
/// </summary>
public static class AnalyticsJsonLine
{
    /// <summary>"at" is UTC to the millisecond: yyyy-MM-ddTHH:mm:ss.fffZ, 24 characters.</summary>
    public const int StampLength = 24;

    public static string Format(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTime utcNow)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
            Write(json, eventName, parameters, utcNow);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes the event's object into <paramref name="json"/> and flushes it. Nothing here allocates for the usual
    /// values (text, whole numbers, finite floats, booleans), so a sink that keeps its writer sends events in play
    /// without garbage.
    /// </summary>
    public static void Write(Utf8JsonWriter json, string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTime utcNow)
    {
        json.WriteStartObject();
        json.WriteString("event", eventName);
        Span<byte> stamp = stackalloc byte[StampLength];
        Stamp(utcNow, stamp);
        json.WriteString("at", stamp);
        json.WriteStartObject("params");
        // By index: a foreach over the interface would box the list's enumerator.
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            switch (p.Value)
            {
                case string s: json.WriteString(p.Key, s); break;
                case int n: json.WriteNumber(p.Key, n); break;
                case long l: json.WriteNumber(p.Key, l); break;
                case float f when float.IsFinite(f): json.WriteNumber(p.Key, f); break;
                case double d when double.IsFinite(d): json.WriteNumber(p.Key, d); break;
                case bool b: json.WriteBoolean(p.Key, b); break;
                case null: json.WriteNull(p.Key); break;
                default: json.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
            }
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>The moment as UTF-8 "yyyy-MM-ddTHH:mm:ss.fffZ" in UTC into <paramref name="into"/>, at least <see cref="StampLength"/> bytes.</summary>
    public static void Stamp(DateTime moment, Span<byte> into)
    {
        ClockText.Write(moment.ToUniversalTime(), (byte)'T', into);
        into[ClockText.Length] = (byte)'Z';
    }
}

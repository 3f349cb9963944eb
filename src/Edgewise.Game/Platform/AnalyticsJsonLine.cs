using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Edgewise.Game.Platform;

/// <summary>
/// One analytics event as one line of JSON: {"event":"level_end","at":"...","params":{...}}. Text stays
/// text and numbers stay numbers, so a file of these lines reads back with any JSON tool.
/// </summary>
public static class AnalyticsJsonLine
{
    public static string Format(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTime utcNow)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            json.WriteString("at", utcNow.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case string s: json.WriteString(p.Key, s); break;
                    case int i: json.WriteNumber(p.Key, i); break;
                    case long l: json.WriteNumber(p.Key, l); break;
                    case float f when float.IsFinite(f): json.WriteNumber(p.Key, f); break;
                    case double d when double.IsFinite(d): json.WriteNumber(p.Key, d); break;
                    case bool b: json.WriteBoolean(p.Key, b); break;
                    case null: json.WriteNull(p.Key); break;
                    default: json.WriteString(p.Key, Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

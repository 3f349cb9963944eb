namespace Edgewise.Game.Ui;

/// <summary>
/// A counting label's text template ("Level {0}", "{0}/{1}") split once into its literal pieces and numbered
/// items, so the label writes its text piece by piece instead of formatting a new string. A template with more
/// than numbered items (an alignment or a format after the number) or one that does not read cleanly is left to
/// the framework's formatting, which then also reports its faults as before.
/// </summary>
public sealed class LabelTemplate
{
    public LabelTemplate(string template, int items)
    {
        Plain = template.Length == 0;
        if (Plain)
        {
            Parts = Array.Empty<Part>();
            return;
        }
        var parts = new List<Part>();
        var literal = new System.Text.StringBuilder();
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if (c == '{' && i + 1 < template.Length && template[i + 1] == '{') { literal.Append('{'); i++; continue; }
            if (c == '}' && i + 1 < template.Length && template[i + 1] == '}') { literal.Append('}'); i++; continue; }
            if (c == '}') { Fallback = true; break; }
            if (c != '{') { literal.Append(c); continue; }
            int close = template.IndexOf('}', i + 1);
            if (close < 0 || !int.TryParse(template.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int item) || item >= items)
            {
                Fallback = true;
                break;
            }
            if (literal.Length > 0) parts.Add(new Part(literal.ToString(), -1));
            literal.Clear();
            parts.Add(new Part("", item));
            i = close;
        }
        if (literal.Length > 0) parts.Add(new Part(literal.ToString(), -1));
        Parts = Fallback ? Array.Empty<Part>() : parts.ToArray();
    }

    /// <summary>No template: the first value alone.</summary>
    public bool Plain { get; }

    /// <summary>Left to the framework's formatting.</summary>
    public bool Fallback { get; }

    /// <summary>The pieces in order: a literal (item -1) or the number of an item.</summary>
    public Part[] Parts { get; }

    public readonly record struct Part(string Literal, int Item);
}

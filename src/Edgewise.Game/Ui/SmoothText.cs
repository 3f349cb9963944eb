using System.Globalization;
using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Ui;

/// <summary>
/// A label of one or more numbers that counts to a new value over <see cref="changeTime"/> seconds instead
/// of jumping. The text is put into the display every frame, at rest too, but only made again when it would
/// read differently; it is written into a buffer the label keeps and handed to the display as characters, so
/// counting allocates nothing either.
/// </summary>
public sealed partial class SmoothText : Component, IContentLoaded, ICountingLabel
{
    /// <summary>Seconds one animated change takes, whatever its size; 0 or less completes a change at the next frame.</summary>
    [NegativeTimeAllowed]
    public float changeTime;

    /// <summary>A format with numbered items ("{0}", "{1}", ...); empty shows the first value alone.</summary>
    public string textTemplate = "";

    /// <summary>Shorten each value with <see cref="NumberConverter"/> instead of plain rounding.</summary>
    public bool needNumberConvert;

    /// <summary>The text display on the same object, found when the label wakes.</summary>
    internal Text? textfield;

    internal List<float> currentValue = new();
    internal List<float> targetValue = new();
    internal List<float> changePerSecond = new();
    internal int formatLength;

    private long[] _shownKeys = Array.Empty<long>();
    private bool _textBuilt;
    private LabelTemplate _template = null!;
    private char[] _textChars = new char[48];
    private int _textLength;
    private string? _shownString;

    /// <summary>The text the label shows now (made into a string when asked for, not every time it changes).</summary>
    public string Shown => _shownString ??= new string(_textChars, 0, _textLength);

    /// <summary>How many times this label has made its text; tests use it to see that a label at rest makes none.</summary>
    internal int TextBuilds { get; private set; }

    void IContentLoaded.OnContentLoaded()
    {
        if (SceneObject.GetComponent<Text>() == null)
            throw new ContentProblem("SmoothText needs a Text on the same object to show its number");
    }

    protected override void Awake()
    {
        textfield = GetComponent<Text>();
        formatLength = Math.Max(1, (textTemplate ?? "").Split('}').Length - 1);
        currentValue = new List<float>(new float[formatLength]);
        targetValue = new List<float>(new float[formatLength]);
        changePerSecond = new List<float>(new float[formatLength]);
        _shownKeys = new long[formatLength];
        _template = new LabelTemplate(textTemplate ?? "", formatLength);
        // Room for the template's words and the longest number at every item, so no text grows it in play.
        _textChars = new char[(textTemplate ?? "").Length + 48 * formatLength];
        textfield?.ReserveChars(_textChars.Length);
        _textBuilt = false;
        NumberConverter.Warm();
    }

    /// <summary>Sets the first value: at once with <paramref name="hardset"/>, else counting to it. Ignored while the label is inactive or disabled.</summary>
    public void SetValue(float newValue, bool hardset)
    {
        if (!IsActiveAndEnabled) return;
        Set(0, newValue, hardset);
    }

    /// <summary>Sets the values from the first on, as many as the template has items; extra ones are ignored.</summary>
    public void SetValue(bool hardset, params float[] args)
    {
        if (!IsActiveAndEnabled) return;
        int count = Math.Min(args.Length, formatLength);
        for (int i = 0; i < count; i++) Set(i, args[i], hardset);
    }

    /// <summary>Sets the first two values, as <see cref="SetValue(bool, float[])"/> does, without an array for them.</summary>
    public void SetValue(bool hardset, float first, float second)
    {
        if (!IsActiveAndEnabled) return;
        if (formatLength > 0) Set(0, first, hardset);
        if (formatLength > 1) Set(1, second, hardset);
    }

    private void Set(int i, float value, bool hardset)
    {
        if (hardset)
        {
            currentValue[i] = value;
            targetValue[i] = value;
            changePerSecond[i] = 0f;
        }
        else
        {
            targetValue[i] = value;
            changePerSecond[i] = value - currentValue[i];
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float duration = MathF.Max(changeTime, 0.001f);
        for (int i = 0; i < formatLength; i++)
        {
            float before = currentValue[i];
            float target = targetValue[i];
            // Change times frame time, then over the duration: in single precision the order shows in the
            // rounded text near a half, and this is the order the labels are tuned to.
            float now = before + changePerSecond[i] * dt / duration;
            // Reaching or passing the target ends the change exactly on it.
            if (Sign(now - target) != Sign(before - target))
            {
                now = target;
                changePerSecond[i] = 0f;
            }
            currentValue[i] = now;
        }
        RefreshText();
    }

    private static int Sign(float x) => x >= 0f ? 1 : -1;

    private void RefreshText()
    {
        bool changed = !_textBuilt;
        for (int i = 0; i < formatLength; i++)
        {
            long key = needNumberConvert ? NumberConverter.TextKey(currentValue[i]) : RoundHalfEven(currentValue[i]);
            if (key != _shownKeys[i] || !_textBuilt)
            {
                _shownKeys[i] = key;
                changed = true;
            }
        }
        if (changed)
        {
            _textBuilt = true;
            BuildText();
        }
        // At rest the text is put back all the same, so anything else that wrote into the label is
        // overwritten; the kept characters go back in, so this makes nothing.
        textfield?.SetChars(_textChars.AsSpan(0, _textLength));
    }

    private void BuildText()
    {
        TextBuilds++;
        _shownString = null;
        var template = _template;
        if (template.Plain)
        {
            _textLength = 0;
            AppendItem(currentValue[0]);
            return;
        }
        if (template.Fallback)
        {
            // A template beyond numbered items (alignments, formats): the framework's own formatting, as a string.
            var items = new object[formatLength];
            for (int i = 0; i < formatLength; i++) items[i] = ItemText(currentValue[i]);
            _shownString = string.Format(CultureInfo.InvariantCulture, textTemplate, items);
            _textLength = 0;
            Append(_shownString);
            return;
        }
        _textLength = 0;
        for (int p = 0; p < template.Parts.Length; p++)
        {
            var part = template.Parts[p];
            if (part.Item >= 0) AppendItem(currentValue[part.Item]);
            else Append(part.Literal);
        }
    }

    private string ItemText(float value) => needNumberConvert ? NumberConverter.Convert(value) : Whole(value);

    private void AppendItem(float value)
    {
        // Room for the longest number either form can write; the buffer only grows for a longer text than any before.
        Reserve(_textLength + 48);
        int written = needNumberConvert
            ? NumberConverter.Write(value, _textChars.AsSpan(_textLength))
            : WriteWhole(value, _textChars.AsSpan(_textLength));
        _textLength += written;
    }

    private void Append(ReadOnlySpan<char> literal)
    {
        Reserve(_textLength + literal.Length);
        literal.CopyTo(_textChars.AsSpan(_textLength));
        _textLength += literal.Length;
    }

    private void Reserve(int length)
    {
        if (_textChars.Length < length) Array.Resize(ref _textChars, Math.Max(length, 2 * _textChars.Length));
    }
}

using System.Globalization;
using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Ui;

/// <summary>
/// A label of one or more numbers that counts to a new value over <see cref="changeTime"/> seconds instead
/// of jumping. The text is put into the display every frame, at rest too, but a new string is only built
/// when the text would read differently, so a label at rest allocates nothing.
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
    private object[] _itemTexts = Array.Empty<object>();
    private bool _textBuilt;

    /// <summary>The text the label shows now.</summary>
    public string Shown { get; private set; } = "";

    /// <summary>How many strings this label has built; tests use it to see that a label at rest builds none.</summary>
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
        _itemTexts = new object[formatLength];
        _textBuilt = false;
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
        if (!changed)
        {
            // At rest the text is put back all the same, so anything else that wrote into the label is
            // overwritten; the cached string goes back in, so this builds nothing.
            Show(Shown);
            return;
        }
        _textBuilt = true;
        Show(BuildText());
    }

    private string BuildText()
    {
        TextBuilds++;
        if (string.IsNullOrEmpty(textTemplate)) return ItemText(currentValue[0]);
        for (int i = 0; i < formatLength; i++) _itemTexts[i] = ItemText(currentValue[i]);
        return string.Format(CultureInfo.InvariantCulture, textTemplate, _itemTexts);
    }

    private string ItemText(float value) => needNumberConvert ? NumberConverter.Convert(value) : Whole(value);

    private void Show(string text)
    {
        Shown = text;
        if (textfield != null) textfield.text = text;
    }
}

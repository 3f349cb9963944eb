using Edgewise.Engine.Interface;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Finish;

/// <summary>
/// The win screen's card of the next knife: its picture fills from the share of the way to its unlock level
/// the player had before this level to the share after it, and the percentage counts along.
/// </summary>
public sealed class KnifeCard : Component
{
    /// <summary>Fired on the card's own animator when a fill completes the card.</summary>
    public const string OpenTrigger = "Open";

    public Image icon = null!;
    public Image? shadow;
    public KnivesOrder knivesOrder = null!;
    public SmoothText? percentText;
    public Text? knifeName;

    /// <summary>Seconds the whole fill takes.</summary>
    public float iconFillTime;

    public float targetFill;

    /// <summary>The fill still to add; 0 when the card is idle.</summary>
    public float fillPerSecond;

    public Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    /// <summary>Starts the fill for the level just played (the saved level; it goes up only at the claim).</summary>
    public void StartFill()
    {
        int level = SaveLoadManager.Current.currentLevel;
        var data = knivesOrder.data;
        int next = -1;
        for (int i = 1; i < data.Length; i++)
        {
            if (data[i].unlockLevel > level)
            {
                next = i;
                break;
            }
        }
        if (next < 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        var knife = data[next];
        var prev = data[next - 1];
        float span = knife.unlockLevel - prev.unlockLevel;
        if (knifeName != null) knifeName.Value = knife.name;
        if (shadow != null) shadow.sprite = knife.shadow;
        icon.sprite = knife.icon;

        float start = (level - prev.unlockLevel) / span;
        targetFill = (level + 1 - prev.unlockLevel) / span;
        percentText?.SetValue(start * 100f, true);
        percentText?.SetValue(targetFill * 100f, false);
        icon.FillAmount = start;
        fillPerSecond = targetFill - start;
    }

    protected override void Update()
    {
        float old = icon.fillAmount;
        float now = old + fillPerSecond * Time.DeltaTime / MathF.Max(iconFillTime, 0.001f);
        icon.FillAmount = now;
        if (Sign(now - targetFill) == Sign(old - targetFill)) return;
        icon.FillAmount = targetFill;
        if (fillPerSecond != 0f && targetFill == 1f) OnFullFillIcon();
        fillPerSecond = 0f;
    }

    // A difference of 0 counts as positive, so reaching the target exactly counts as passing it.
    private static int Sign(float x) => x >= 0f ? 1 : -1;

    private void OnFullFillIcon() => animator?.SetTrigger(OpenTrigger);
}

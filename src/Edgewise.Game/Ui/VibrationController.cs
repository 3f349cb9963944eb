using System.Numerics;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Ui;

/// <summary>
/// The player's vibration setting (the toggle's icon and the saved flag) and the game's short haptic ticks,
/// with a cool-down for the rapid ones of slicing.
/// </summary>
public sealed class VibrationController : Component
{
    public static VibrationController? instance;

    /// <summary>The toggle's icon; optional, a level without the toggle still ticks.</summary>
    public Image? vibrationIcon;
    public Sprite? vibrationOnSprite;
    public Sprite? vibrationOffSprite;

    /// <summary>Degrees the icon turns while it changes picture.</summary>
    public float animationAngle;

    /// <summary>Seconds of each half of the icon's turn.</summary>
    public float animationDuration;

    /// <summary>Seconds that must pass between two cooled-down ticks.</summary>
    public float vibrationCooldown;

    /// <summary>Seconds of frame time since the last cooled-down tick.</summary>
    public float currentCooldownTimer;

    private Sequence _iconTurn;
    private Action? _showOn;
    private Action? _showOff;

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The player's setting holds from the first frame: a player who turned vibration off gets no ticks.
    protected override void Start()
    {
        _showOn = () => ShowIcon(true);
        _showOff = () => ShowIcon(false);
        bool on = SaveLoadManager.Current.vibration;
        ShowIcon(on);
        Haptics.SetActive(on);
    }

    protected override void Update()
    {
        currentCooldownTimer += Time.DeltaTime;
    }

    /// <summary>A tick now, whatever the cool-down; it does not restart the cool-down either.</summary>
    public void Vibrate() => Haptics.PlaySelection();

    /// <summary>A tick, but only if more than the cool-down has passed since the last one.</summary>
    public void CooldownedVibration()
    {
        if (vibrationCooldown < currentCooldownTimer)
        {
            currentCooldownTimer = 0f;
            Haptics.PlaySelection();
        }
    }

    /// <summary>The vibration toggle: flips the saved flag, turns the icon over to its new picture, and ticks.</summary>
    public void SwitchHapticActivity()
    {
        var record = SaveLoadManager.data;
        bool flag = !record.vibration;
        AnimateIcon(flag);
        record.vibration = flag;
        SaveLoadManager.SaveGeneralData(record);
        Haptics.SetActive(flag);
        Haptics.PlaySelection();
    }

    private void AnimateIcon(bool flag)
    {
        if (vibrationIcon == null) return;
        var t = vibrationIcon.Transform;
        _iconTurn.Kill();
        _iconTurn = Sequence.Create()
            .Append(t.DoRotate(new Vector3(0f, 0f, animationAngle), animationDuration))
            .AppendCallback(flag ? _showOn! : _showOff!)
            .Append(t.DoRotate(Vector3.Zero, animationDuration))
            .SetLink(this);
    }

    private void ShowIcon(bool on)
    {
        if (vibrationIcon == null) return;
        vibrationIcon.sprite = on ? vibrationOnSprite : vibrationOffSprite;
    }

    private HapticsService Haptics => Runtime.GetSystem<HapticsService>();
}

using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Ui;

/// <summary>Plays the game's short haptic ticks, with a cool-down for the rapid ones.</summary>
public sealed class VibrationController : Component
{
    public static VibrationController? instance;

    /// <summary>Seconds that must pass between two cooled-down ticks.</summary>
    public float vibrationCooldown;

    /// <summary>Seconds of frame time since the last cooled-down tick.</summary>
    public float currentCooldownTimer;

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    // The player's setting holds from the first frame: a player who turned vibration off gets no ticks.
    protected override void Start()
    {
        Runtime.GetSystem<HapticsService>().SetActive(SaveLoadManager.data.vibration);
    }

    protected override void Update()
    {
        currentCooldownTimer += Time.DeltaTime;
    }

    /// <summary>The vibration button: turns the player's setting over, stores it and tells the haptics at once.</summary>
    public void SwitchHapticActivity()
    {
        var record = SaveLoadManager.data;
        record.vibration = !record.vibration;
        SaveLoadManager.SaveGeneralData(record);
        Runtime.GetSystem<HapticsService>().SetActive(record.vibration);
    }

    /// <summary>A tick, but only if more than the cool-down has passed since the last one.</summary>
    public void CooldownedVibration()
    {
        if (vibrationCooldown < currentCooldownTimer)
        {
            currentCooldownTimer = 0f;
            Runtime.GetSystem<HapticsService>().PlaySelection();
        }
    }
}

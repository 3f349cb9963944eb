namespace Edgewise.Desktop.Overlay;

/// <summary>The controls of the pause menu and its settings page.</summary>
public enum MenuItem
{
    Resume,
    Restart,
    Settings,
    Quit,
    EffectsVolume,
    EffectsMute,
    MusicVolume,
    MusicMute,
    Haptics,
    CameraShake,
    Flashes,
    HoldToggle,
    Fullscreen,
    Back,
}

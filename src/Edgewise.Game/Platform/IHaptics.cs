namespace Edgewise.Game.Platform;

/// <summary>The device's haptics: a phone's vibration motor, nothing on desktop, a counter in tests.</summary>
public interface IHaptics
{
    /// <summary>Plays the short selection tick, the only pattern the game uses.</summary>
    void PlaySelection();

    /// <summary>Switches all haptics on or off.</summary>
    void SetActive(bool active);
}

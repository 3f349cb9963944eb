namespace Edgewise.Desktop.Overlay;

/// <summary>What the pause menu asks the program to do after an input.</summary>
public enum MenuCommand
{
    None,
    Resume,
    Restart,
    Quit,
    /// <summary>A setting changed; the program applies and stores it.</summary>
    SettingChanged,
}

namespace Edgewise.Desktop.Settings;

/// <summary>
/// The player's desktop settings, kept in a file of their own beside the progress record. Haptics mirrors the
/// progress record's vibration flag (the game's toggle), which stays the one that counts.
/// </summary>
public sealed class PlayerSettings
{
    public float MusicVolume { get; set; } = 0.6f;
    public float EffectsVolume { get; set; } = 1f;
    public bool MusicMuted { get; set; }
    public bool EffectsMuted { get; set; }
    public bool Haptics { get; set; } = true;
    public bool CameraShake { get; set; } = true;
    public bool Flashes { get; set; } = true;

    /// <summary>A click starts the knife and the next click stops it, for players who cannot hold.</summary>
    public bool HoldToggle { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>The window's last size and place when not Fullscreen; zero size means none remembered.</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public int WindowX { get; set; }
    public int WindowY { get; set; }
    public bool WindowPlaced { get; set; }
    public bool Maximised { get; set; }

    /// <summary>The volume sound effects play at, after mute.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public float EffectsLevel => EffectsMuted ? 0f : EffectsVolume;

    /// <summary>The volume the music loop plays at, after mute.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public float MusicLevel => MusicMuted ? 0f : MusicVolume;

    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();

    /// <summary>Brings every value into its range: volumes 0..1, no negative window size.</summary>
    public void Mend()
    {
        MusicVolume = Clamp01(MusicVolume);
        EffectsVolume = Clamp01(EffectsVolume);
        if (WindowWidth < 0 || WindowHeight < 0 || WindowWidth == 0 != (WindowHeight == 0))
        {
            WindowWidth = 0;
            WindowHeight = 0;
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

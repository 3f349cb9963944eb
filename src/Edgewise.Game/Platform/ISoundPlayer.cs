namespace Edgewise.Game.Platform;

/// <summary>The device's sound output: the desktop's speakers, nothing on a silent machine, a recorder in tests.</summary>
public interface ISoundPlayer
{
    /// <summary>Plays the effect named <paramref name="name"/> (a file stem under content/sounds/) at a pitch (1 = as made).</summary>
    void Play(string name, float pitch);

    /// <summary>Starts the looping music named <paramref name="name"/>, or stops it when null.</summary>
    void PlayMusic(string? name);

    /// <summary>Sets the loudness of the effects and of the music, each 0 (off) to 1 (as made).</summary>
    void SetVolume(float effects, float music);
}

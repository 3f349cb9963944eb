using Edgewise.Engine.Hosting;

namespace Edgewise.Game.Platform;

/// <summary>
/// The running game's way to the speakers. The game asks for a sound by name at the moments its rules give (a
/// cut's end, a block paid, fever, a broken knife, a win, a click, a merge, a buy); the host picks the device at
/// start-up (<c>runtime.GetSystem&lt;SoundService&gt;().Device = ...</c>). Without one the game is silent, and the
/// requests are still counted, so tests and the report can see them.
/// </summary>
public sealed class SoundService : EngineSystem
{
    /// <summary>Names of the effects the game asks for; each is a WAV under content/sounds/.</summary>
    public const string Coin = "coin";
    public const string Fever = "fever";
    public const string KnifeBreak = "knife-break";
    public const string Win = "win";
    public const string Button = "button";
    public const string Merge = "merge";
    public const string Buy = "buy";
    public const string Tick = "tick";
    public const string Music = "music";

    // Sized for the game's sound names up front, so a first request of a name adds nothing mid-run.
    private readonly Dictionary<string, int> _counts = new(64, StringComparer.Ordinal);

    public ISoundPlayer? Device { get; set; }

    /// <summary>The last effect asked for, null before the first.</summary>
    public string? LastPlayed { get; private set; }

    /// <summary>The pitch the last effect was asked at.</summary>
    public float LastPitch { get; private set; } = 1f;

    /// <summary>Effects asked for since the game started.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>How often the effect <paramref name="name"/> was asked for.</summary>
    public int CountOf(string name) => _counts.TryGetValue(name, out var n) ? n : 0;

    /// <summary>Asks for an effect; an empty name (an object with no sound of its own) plays nothing.</summary>
    public void Play(string? name, float pitch = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        LastPlayed = name;
        LastPitch = pitch;
        PlayedCount++;
        _counts[name] = CountOf(name) + 1;
        Device?.Play(name, pitch);
    }

    /// <summary>Loudness of the effects, 0 to 1; the player's settings set it.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>Loudness of the music, 0 to 1, apart from the effects.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Sets both loudnesses, each clamped to 0..1, and passes them to the device.</summary>
    public void SetVolume(float effects, float music)
    {
        EffectsVolume = Math.Clamp(float.IsNaN(effects) ? 1f : effects, 0f, 1f);
        MusicVolume = Math.Clamp(float.IsNaN(music) ? 1f : music, 0f, 1f);
        Device?.SetVolume(EffectsVolume, MusicVolume);
    }

    /// <summary>Starts the music loop (or stops it with null).</summary>
    public void PlayMusic(string? name) => Device?.PlayMusic(name);
}

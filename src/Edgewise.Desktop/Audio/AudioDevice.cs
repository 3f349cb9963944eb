using Edgewise.Engine.Services;
using Raylib_cs;

namespace Edgewise.Desktop.Audio;

/// <summary>
/// The sound output. Opened once at start when the machine has a playback device; without one the game runs
/// silent and the log says so once. Sounds play only when the device is ready.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    private readonly List<Sound> _sounds = new();

    public bool Ready { get; private set; }

    /// <summary>Tries to open the default playback device; logs one line either way.</summary>
    public void Open(LogHub log)
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (Ready) log.Write(LogLevel.Info, "audio: playback device open");
        else log.Write(LogLevel.Warning, "audio: no playback device found; the game runs silent");
    }

    /// <summary>Loads a sound from WAV/OGG bytes; null when silent or when the data is not a sound.</summary>
    public Sound? Load(string fileType, byte[] data)
    {
        if (!Ready) return null;
        var wave = Raylib.LoadWaveFromMemory(fileType, data);
        if (!Raylib.IsWaveValid(wave)) return null;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return null;
        _sounds.Add(sound);
        return sound;
    }

    public void Play(Sound? sound)
    {
        if (Ready && sound is { } s) Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        foreach (var s in _sounds) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (Ready) Raylib.CloseAudioDevice();
        Ready = false;
    }
}

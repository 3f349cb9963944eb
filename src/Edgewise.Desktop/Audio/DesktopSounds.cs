using Edgewise.Engine.Services;
using Edgewise.Game.Platform;
using Raylib_cs;

namespace Edgewise.Desktop.Audio;

/// <summary>
/// The game's sounds on the desktop's speakers: every WAV under content/sounds/ loaded once at start, the music
/// streamed in a loop. Without a playback device nothing loads and every call is silent.
/// </summary>
public sealed class DesktopSounds : ISoundPlayer, IDisposable
{
    public const string Folder = "sounds";

    private readonly AudioDevice _device;
    private readonly Dictionary<string, Sound> _effects = new(StringComparer.Ordinal);
    private readonly string _folder;
    private Music? _music;
    private string? _musicName;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    public DesktopSounds(AudioDevice device, string contentRoot, LogHub log)
    {
        _device = device;
        _folder = Path.Combine(contentRoot, Folder);
        if (!device.Ready || !Directory.Exists(_folder)) return;
        foreach (var file in Directory.GetFiles(_folder, "*.wav"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name == SoundService.Music) continue; // streamed, not held whole
            if (device.Load(".wav", File.ReadAllBytes(file)) is { } sound) _effects[name] = sound;
            else log.Write(LogLevel.Warning, "audio: could not read " + file);
        }
    }

    /// <summary>Effects loaded, by name.</summary>
    public int Count => _effects.Count;

    public bool Has(string name) => _effects.ContainsKey(name);

    public void Play(string name, float pitch)
    {
        if (!_device.Ready || _effectsVolume <= 0f || !_effects.TryGetValue(name, out var sound)) return;
        Raylib.SetSoundVolume(sound, _effectsVolume);
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(sound);
    }

    public void PlayMusic(string? name)
    {
        if (!_device.Ready || name == _musicName) return;
        StopMusic();
        if (name == null) return;
        var path = Path.Combine(_folder, name + ".wav");
        if (!File.Exists(path)) return;
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music)) return;
        music.Looping = true;
        Raylib.SetMusicVolume(music, _musicVolume);
        Raylib.PlayMusicStream(music);
        _music = music;
        _musicName = name;
    }

    public void SetVolume(float effects, float music)
    {
        _effectsVolume = effects;
        _musicVolume = music;
        if (_music is { } m) Raylib.SetMusicVolume(m, music);
    }

    /// <summary>Feeds the music stream; called once a frame.</summary>
    public void Update()
    {
        if (_music is { } m) Raylib.UpdateMusicStream(m);
    }

    private void StopMusic()
    {
        if (_music is { } m)
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
        }
        _music = null;
        _musicName = null;
    }

    /// <summary>Stops the music; the effects belong to the device, which unloads them.</summary>
    public void Dispose() => StopMusic();
}

using System.Collections.Concurrent;
using Edgewise.Engine.Services;
using Edgewise.Game.Platform;
using Raylib_cs;

namespace Edgewise.Desktop.Audio;

/// <summary>
/// The game's sounds on the desktop's speakers: every WAV under content/sounds/ loaded once at start, the music
/// streamed in a loop. Without a playback device nothing loads and every call is silent. A call made off the
/// thread that made this (a scene's Start run by a load stage on a worker) waits in a queue for the next
/// <see cref="Update"/>, since the audio device belongs to the window's thread.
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
    private readonly int _owner = Environment.CurrentManagedThreadId;
    private readonly ConcurrentQueue<Call> _queued = new();

    private readonly record struct Call(int Kind, string? Name, float A, float B);
    private const int PlayCall = 0, MusicCall = 1, VolumeCall = 2;

    /// <summary>Calls made on a worker that wait for the window's thread.</summary>
    public int Queued => _queued.Count;

    private bool Away(int kind, string? name, float a, float b)
    {
        if (Environment.CurrentManagedThreadId == _owner) return false;
        _queued.Enqueue(new Call(kind, name, a, b));
        return true;
    }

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
        if (Away(PlayCall, name, pitch, 0f)) return;
        if (!_device.Ready || _effectsVolume <= 0f || !_effects.TryGetValue(name, out var sound)) return;
        Raylib.SetSoundVolume(sound, _effectsVolume);
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(sound);
    }

    public void PlayMusic(string? name)
    {
        if (Away(MusicCall, name, 0f, 0f)) return;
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
        if (Away(VolumeCall, null, effects, music)) return;
        _effectsVolume = effects;
        _musicVolume = music;
        if (_music is { } m) Raylib.SetMusicVolume(m, music);
    }

    /// <summary>Plays what a worker asked for, in its order, and feeds the music stream; called once a frame on the window's thread.</summary>
    public void Update()
    {
        if (Environment.CurrentManagedThreadId != _owner) return;
        while (_queued.TryDequeue(out var call))
        {
            if (call.Kind == PlayCall) Play(call.Name!, call.A);
            else if (call.Kind == MusicCall) PlayMusic(call.Name);
            else SetVolume(call.A, call.B);
        }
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

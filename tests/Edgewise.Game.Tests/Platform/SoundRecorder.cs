/*
 * Stands in for a real sound device in tests, keeping each effect in the order played and never
 * clearing the list, while music and volume hold only the latest request.
 */
using Edgewise.Game.Platform;

namespace Edgewise.Game.Tests.Platform;

/// <summary>A sound device that writes down what it was asked to play.</summary>
public sealed class SoundRecorder : ISoundPlayer
{
    public List<(string Name, float Pitch)> Played { get; } = new();
    public string? Music { get; private set; }
    public (float Effects, float Music) Volume { get; private set; } = (1f, 1f);

    public void Play(string name, float pitch) => Played.Add((name, pitch));
    public void PlayMusic(string? name) => Music = name;
    public void SetVolume(float effects, float music) => Volume = (effects, music);

    public int Count(string name) => Played.Count(p => p.Name == name);
}

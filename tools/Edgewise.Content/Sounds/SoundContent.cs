using Edgewise.Game.Platform;

namespace Edgewise.Content.Sounds;

/// <summary>
/// Every sound the game asks for, made from code as WAV files under content/sounds/: short, bright and dry effects
/// (a swish and a material's crunch per cut, coin, fever, a clang for a broken knife, a fanfare, clicks) and a quiet
/// music loop. Pitches sit on a C major scale so that the effects and the music agree.
/// </summary>
public static class SoundContent
{
    public const string Folder = "sounds";

    // C major, the notes the effects are tuned to.
    private const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, G5 = 783.99f, A5 = 880f, C6 = 1046.5f, E6 = 1318.5f, G6 = 1568f;

    /// <summary>The effects by name, each made fresh on every call.</summary>
    public static IReadOnlyList<(string Name, Func<Wave> Make)> Effects { get; } = new (string, Func<Wave>)[]
    {
        ("cut-juice", () => Cut(11, w =>
        {
            // Wet: a low, soft squelch that drops in pitch, under a dull burst.
            w.Mix(0.07f, 0.2f, Voices.Noise(12, 900f, 300f, 0.15f, 0.004f, 0.05f));
            w.Mix(0.07f, 0.2f, t => 0.5f * Voices.Glide(420f, 140f, 0.12f, 0.003f, 0.05f)(t));
        })),
        ("cut-citrus", () => Cut(21, w =>
        {
            w.Mix(0.07f, 0.2f, Voices.Noise(22, 1800f, 700f, 0.12f, 0.002f, 0.04f));
            w.Mix(0.07f, 0.2f, t => 0.45f * Voices.Glide(700f, 260f, 0.1f, 0.002f, 0.04f)(t));
        })),
        ("cut-greens", () => Cut(31, w =>
        {
            // Crisp: a short snap with a bright tone.
            w.Mix(0.07f, 0.12f, Voices.Noise(32, 4000f, 2500f, 0.05f, 0.0005f, 0.012f));
            w.Mix(0.07f, 0.12f, t => 0.35f * Voices.Tone(G5 * 2f, 0.0005f, 0.02f)(t));
        })),
        ("cut-crumbs", () => Cut(41, w =>
        {
            // Crumbly: many tiny grains falling apart.
            w.Mix(0.06f, 0.26f, t => 0.8f * Voices.Grains(42, 26, 0.2f, 2600f)(t));
            w.Mix(0.06f, 0.2f, t => 0.5f * Voices.Noise(43, 1200f, 800f, 0.1f, 0.003f, 0.04f)(t));
        })),
        ("cut-chips", () => Cut(51, w =>
        {
            // Woody: a hollow knock and a splintering crackle.
            w.Mix(0.06f, 0.25f, Voices.Ring(new[] { 190f, 430f, 910f }, 0.06f, 0.0008f));
            w.Mix(0.06f, 0.2f, t => 0.6f * Voices.Grains(52, 10, 0.1f, 3200f)(t));
        })),
        ("cut-shards", () => Cut(61, w =>
        {
            // Glassy: high inharmonic rings and a tinkle.
            w.Mix(0.06f, 0.3f, t => 0.7f * Voices.Ring(new[] { 2490f, 3710f, 5130f, 6920f }, 0.09f)(t));
            w.Mix(0.06f, 0.25f, t => 0.5f * Voices.Grains(62, 8, 0.15f, 6000f)(t));
        })),
        (SoundService.Coin, () => Make(0.2f, 0.55f, w =>
        {
            // A bright two-step tick; the game raises its pitch along the money zone.
            w.Mix(0f, 0.08f, Voices.Tone(E6, 0.001f, 0.03f, 0.4f));
            w.Mix(0.05f, 0.15f, Voices.Tone(G6 * 1.3348f, 0.001f, 0.05f, 0.4f));
        })),
        (SoundService.Fever, () => Make(0.38f, 0.7f, w =>
        {
            // A whoosh that opens up and a tone rising under it.
            w.Mix(0f, 0.38f, t => Voices.Noise(71, 400f, 5000f, 0.34f, 0.12f, 0.2f)(t) * 1.3f);
            w.Mix(0f, 0.38f, t => 0.5f * Voices.Glide(C5 * 0.5f, C6, 0.34f, 0.08f, 0.3f)(t));
            w.Mix(0f, 0.38f, t => 0.25f * Voices.Glide(G5 * 0.5f, G6 * 0.5f, 0.34f, 0.08f, 0.3f)(t));
        })),
        (SoundService.KnifeBreak, () => Make(0.38f, 0.75f, w =>
        {
            // A metallic clang: inharmonic steel partials over a hard hit.
            w.Mix(0f, 0.38f, Voices.Ring(new[] { 523f, 1247f, 1873f, 2711f, 3390f }, 0.14f, 0.0005f));
            w.Mix(0f, 0.05f, t => 0.8f * Voices.Noise(81, 3000f, 1500f, 0.04f, 0.0005f, 0.012f)(t));
        })),
        (SoundService.Win, () => Make(0.4f, 0.6f, w =>
        {
            // A short fanfare up the major chord.
            float[] notes = { C5, E5, G5, C6 };
            for (int i = 0; i < notes.Length; i++)
                w.Mix(i * 0.07f, 0.4f - i * 0.07f, Voices.Tone(notes[i], 0.004f, i == notes.Length - 1 ? 0.12f : 0.06f, 0.5f));
        })),
        (SoundService.Button, () => Make(0.06f, 0.4f, w =>
        {
            // Soft: a low, rounded tap.
            w.Mix(0f, 0.06f, Voices.Tone(A5, 0.001f, 0.012f));
            w.Mix(0f, 0.02f, t => 0.3f * Voices.Noise(91, 2000f, 2000f, 0.02f, 0.0005f, 0.004f)(t));
        })),
        (SoundService.Merge, () => Make(0.28f, 0.55f, w =>
        {
            // Two knives become one: a sparkle that climbs.
            w.Mix(0f, 0.2f, Voices.Tone(E5 * 2f, 0.002f, 0.05f, 0.3f));
            w.Mix(0.08f, 0.2f, Voices.Tone(A5 * 2f, 0.002f, 0.07f, 0.3f));
            w.Mix(0.04f, 0.24f, t => 0.2f * Voices.Grains(101, 6, 0.15f, 7000f)(t));
        })),
        (SoundService.Buy, () => Make(0.32f, 0.6f, w =>
        {
            // Coins spent: a quick clink pair and a bell.
            w.Mix(0f, 0.08f, Voices.Ring(new[] { 3100f, 4700f }, 0.03f));
            w.Mix(0.06f, 0.08f, Voices.Ring(new[] { 3500f, 5200f }, 0.03f));
            w.Mix(0.1f, 0.22f, Voices.Tone(C6, 0.002f, 0.07f, 0.4f));
            w.Mix(0.1f, 0.22f, t => 0.6f * Voices.Tone(E6, 0.002f, 0.06f)(t));
        })),
        (SoundService.Tick, () => Make(0.035f, 0.45f, w => w.Mix(0f, 0.035f, Voices.Tone(2400f, 0.001f, 0.007f)))),
    };

    /// <summary>Seconds of the music loop: four bars at 96 beats a minute.</summary>
    public const float MusicSeconds = 4 * 4 * 60f / 96f;

    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(folder);
        foreach (var (name, make) in Effects) yield return Write(folder, name, make());
        yield return Write(folder, SoundService.Music, MakeMusic());
    }

    /// <summary>
    /// The music: a soft chord pad (C, G, Am, F) with a plucked arpeggio, quiet, so the effects sit on top. Every
    /// note ends inside the loop, so it repeats without a seam.
    /// </summary>
    public static Wave MakeMusic()
    {
        var w = new Wave(MusicSeconds);
        float beat = 60f / 96f, bar = 4f * beat;
        float[][] chords = { new[] { C5, E5, G5 }, new[] { G5 * 0.5f, 493.88f, D5 }, new[] { A5 * 0.5f, C5, E5 }, new[] { 349.23f, A5 * 0.5f * 2f, C5 } };
        for (int b = 0; b < chords.Length; b++)
        {
            foreach (var hz in chords[b])
            {
                float f = hz * 0.5f;
                w.Mix(b * bar, bar, t => 0.18f * MathF.Sin(2f * MathF.PI * f * t) * MathF.Sin(MathF.PI * t / bar));
            }
            w.Mix(b * bar, bar, t => 0.22f * Voices.Tone(chords[b][0] * 0.25f, 0.01f, 0.5f)(t));
            for (int s = 0; s < 8; s++)
            {
                float hz = chords[b][s % 3] * (s >= 4 ? 2f : 1f);
                w.Mix(b * bar + s * beat * 0.5f, beat * 0.5f, t => 0.12f * Voices.Tone(hz, 0.004f, 0.09f, 0.2f)(t));
            }
        }
        w.Normalise(0.3f, fade: 0.002f);
        return w;
    }

    // Every cut begins with the blade's swish; the material's crunch follows.
    private static Wave Cut(int seed, Action<Wave> material) => Make(0.32f, 0.7f, w =>
    {
        w.Mix(0f, 0.12f, t => 0.7f * Voices.Noise(seed, 6000f, 2500f, 0.1f, 0.03f, 0.035f)(t));
        material(w);
    });

    private static Wave Make(float seconds, float peak, Action<Wave> mix)
    {
        var w = new Wave(seconds);
        mix(w);
        w.Normalise(peak);
        return w;
    }

    private static string Write(string folder, string name, Wave wave)
    {
        var path = Path.Combine(folder, name + ".wav");
        File.WriteAllBytes(path, wave.ToWav());
        return path;
    }
}

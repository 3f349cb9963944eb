/*
 * Runs the sound generators in memory and checks the samples they return, then the WAV bytes made
 * from them. Names feeds each effect to the theory by name, and Make generates it afresh on each
 * call. Amplitudes are fractions of full scale, with 1 as the limit.
 */
using Edgewise.Content.Sounds;
using Xunit;

namespace Edgewise.Content.Tests.Sounds;

/// <summary>The made sounds are short, audible, clean at their ends, and the same on every run.</summary>
public sealed class SoundContentTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in SoundContent.Effects) data.Add(name);
        return data;
    }

    private static Wave Make(string name) => SoundContent.Effects.Single(e => e.Name == name).Make();

    [Theory]
    [MemberData(nameof(Names))]
    public void An_effect_is_short_audible_unclipped_starts_and_ends_in_silence_and_repeats_exactly(string name)
    {
        var w = Make(name);
        Assert.InRange(w.Seconds, 0.02f, 0.4f);
        float peak = w.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.99f);
        Assert.Equal(0f, w.Samples[0], 3);
        Assert.Equal(0f, w.Samples[^1], 3);
        // The second call generates the sound again, so any unseeded randomness in an effect would
        // show up here.
        Assert.Equal(w.Samples, Make(name).Samples);
    }

    [Fact]
    public void The_music_is_quiet_and_loops_without_a_seam()
    {
        var m = SoundContent.MakeMusic();
        Assert.Equal(SoundContent.MusicSeconds, m.Seconds, 2);
        Assert.InRange(m.Samples.Max(MathF.Abs), 0.1f, 0.31f);
        // When looping, the last sample is followed by the first; a larger jump between them would
        // be heard as a click.
        Assert.InRange(MathF.Abs(m.Samples[^1] - m.Samples[0]), 0f, 0.01f);
    }

    [Fact]
    public void A_written_file_is_a_mono_16_bit_wav_of_the_samples()
    {
        var w = Make("coin");
        var bytes = w.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(Wave.Rate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(w.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(44 + w.Samples.Length * 2, bytes.Length);
        // Checking the loudest sample tests scaling and position together: sample 10 would sit at
        // byte 44 + 10 * 2 = 64.
        int loudest = Array.IndexOf(w.Samples, w.Samples.MaxBy(MathF.Abs));
        Assert.Equal((short)MathF.Round(w.Samples[loudest] * short.MaxValue), BitConverter.ToInt16(bytes, 44 + loudest * 2));
    }
}

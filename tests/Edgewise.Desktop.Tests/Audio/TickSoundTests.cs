/*
 * Parses the bytes of TickSound.Wav by hand, first the header fields at their fixed offsets, then
 * the samples after byte 44. The data size read from the header sets how many samples the loudness
 * and fade checks cover.
 */
using System.Buffers.Binary;
using Edgewise.Desktop.Audio;
using Xunit;

namespace Edgewise.Desktop.Tests.Audio;

public sealed class TickSoundTests
{
    [Fact]
    public void The_tick_is_a_well_formed_short_mono_wav_that_starts_and_ends_in_silence()
    {
        var wav = TickSound.Wav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size field leaves out the first 8 bytes, the tag and the size itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(TickSound.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, dataBytes);

        int samples = dataBytes / 2;
        Assert.InRange(samples / (float)TickSound.SampleRate, 0.01f, 0.4f); // short, as every sound of the game
        short Sample(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        int peak = 0;
        // Widening to int matters because Math.Abs throws on a short of -32768.
        for (int i = 0; i < samples; i++) peak = Math.Max(peak, Math.Abs((int)Sample(i)));
        Assert.InRange(peak, short.MaxValue / 5, short.MaxValue - 1); // audible, never clipping
        Assert.Equal(0, Sample(0));
        int tail = 0;
        // The last 20 samples must stay below a twentieth of the peak: with a peak of 10000, below
        // 500.
        for (int i = samples - 20; i < samples; i++) tail = Math.Max(tail, Math.Abs((int)Sample(i)));
        Assert.True(tail < peak / 20, $"the tick should have died away by its end, but its last samples reach {tail} of {peak}");
    }
}

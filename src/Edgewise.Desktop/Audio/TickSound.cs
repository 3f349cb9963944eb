using System.Buffers.Binary;

namespace Edgewise.Desktop.Audio;

/// <summary>
/// The desktop's stand-in for a phone's selection tick: a short, dry click, made in code as a WAV so the game
/// ships no sound file for it. 16-bit mono; a bright tone that dies away within a few hundredths of a second.
/// </summary>
public static class TickSound
{
    public const int SampleRate = 44100;
    public const float Seconds = 0.035f;
    private const float Pitch = 2400f;
    private const float Volume = 0.45f;

    /// <summary>The whole WAV file: a 44-byte header and the samples.</summary>
    public static byte[] Wav()
    {
        int samples = (int)(SampleRate * Seconds);
        var bytes = new byte[44 + samples * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + samples * 2);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // plain PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples * 2);
        for (int i = 0; i < samples; i++)
        {
            float t = i / (float)SampleRate;
            // A fast attack, then a steep fall: it reads as a tap, not a beep.
            float envelope = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.007f);
            float v = Volume * envelope * MathF.Sin(2f * MathF.PI * Pitch * t);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }
}

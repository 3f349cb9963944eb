using System.Buffers.Binary;

namespace Edgewise.Content.Sounds;

/// <summary>A mono buffer of samples (-1..1) that sound makers mix into, written as 16-bit PCM WAV.</summary>
public sealed class Wave
{
    public const int Rate = 44100;

    public Wave(float seconds) => Samples = new float[(int)MathF.Ceiling(seconds * Rate)];

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)Rate;

    /// <summary>Adds <paramref name="voice"/> (time since its start -> sample) from <paramref name="at"/> for <paramref name="length"/> seconds.</summary>
    public void Mix(float at, float length, Func<float, float> voice)
    {
        int from = (int)(at * Rate);
        int to = Math.Min(Samples.Length, (int)((at + length) * Rate));
        for (int i = Math.Max(0, from); i < to; i++) Samples[i] += voice((i - from) / (float)Rate);
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>, with short fades at both ends so nothing clicks.</summary>
    public void Normalise(float peak, float fade = 0.004f)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        float k = max > 0f ? peak / max : 0f;
        int f = Math.Max(1, (int)(fade * Rate));
        for (int i = 0; i < Samples.Length; i++)
        {
            float edge = MathF.Min(1f, MathF.Min(i / (float)f, (Samples.Length - 1 - i) / (float)f));
            Samples[i] = Math.Clamp(Samples[i] * k * edge, -1f, 1f);
        }
    }

    public byte[] ToWav()
    {
        int n = Samples.Length;
        var bytes = new byte[44 + n * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + n * 2);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], n * 2);
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(Samples[i] * short.MaxValue));
        return bytes;
    }
}

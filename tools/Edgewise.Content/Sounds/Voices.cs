namespace Edgewise.Content.Sounds;

/// <summary>The few building blocks every effect is mixed from: tones, filtered noise and envelopes.</summary>
internal static class Voices
{
    private const float Tau = 2f * MathF.PI;

    /// <summary>A fast attack and an exponential fall: a tap, not a beep.</summary>
    public static float Pluck(float t, float attack, float decay) => MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);

    /// <summary>A sine whose pitch glides from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="length"/> s.</summary>
    public static Func<float, float> Glide(float from, float to, float length, float attack, float decay)
    {
        return t =>
        {
            // The phase is the integral of the gliding frequency, so the tone bends without clicks.
            float k = MathF.Min(t, length);
            float phase = from * k + (to - from) * k * k / (2f * length) + (t > length ? to * (t - length) : 0f);
            return MathF.Sin(Tau * phase) * Pluck(t, attack, decay);
        };
    }

    /// <summary>A decaying tone with a few overtones; <paramref name="bright"/> 0 is a sine, 1 buzzes like a square.</summary>
    public static Func<float, float> Tone(float hz, float attack, float decay, float bright = 0f) => t =>
    {
        float s = MathF.Sin(Tau * hz * t);
        if (bright > 0f) s += bright * (MathF.Sin(Tau * 3f * hz * t) / 3f + MathF.Sin(Tau * 5f * hz * t) / 5f);
        return s * Pluck(t, attack, decay);
    };

    /// <summary>Inharmonic partials: metal and glass ring this way.</summary>
    public static Func<float, float> Ring(float[] partials, float decay, float attack = 0.001f) => t =>
    {
        float s = 0f;
        for (int i = 0; i < partials.Length; i++) s += MathF.Sin(Tau * partials[i] * t) * MathF.Exp(-t * (1f + i * 0.6f) / decay) / (1f + i * 0.5f);
        return s * MathF.Min(1f, t / attack);
    };

    /// <summary>
    /// Noise through a band-pass whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>:
    /// the swish of a blade, the crunch of a bite. Seeded, so every run writes the same file.
    /// </summary>
    public static Func<float, float> Noise(int seed, float fromHz, float toHz, float length, float attack, float decay)
    {
        var random = new Random(seed);
        float low = 0f, band = 0f;
        return t =>
        {
            float hz = fromHz + (toHz - fromHz) * MathF.Min(1f, t / length);
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, Wave.Rate / 6f) / Wave.Rate);
            float x = (float)(random.NextDouble() * 2.0 - 1.0);
            // A state-variable filter, one step per sample.
            low += f * band;
            float high = x - low - 0.7f * band;
            band += f * high;
            return band * Pluck(t, attack, decay);
        };
    }

    /// <summary>Short random grains of noise: crumbs and crackle.</summary>
    public static Func<float, float> Grains(int seed, int count, float length, float hz)
    {
        var random = new Random(seed);
        var starts = new float[count];
        for (int i = 0; i < count; i++) starts[i] = (float)random.NextDouble() * length;
        var noise = Noise(seed + 1, hz, hz, 1f, 0.0005f, 10f);
        return t =>
        {
            float env = 0f;
            for (int i = 0; i < count; i++)
                if (t >= starts[i]) env += MathF.Exp(-(t - starts[i]) / 0.006f);
            return noise(t) * MathF.Min(env, 1.5f) * MathF.Exp(-t / (length * 0.8f));
        };
    }
}

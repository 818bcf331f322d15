namespace Velmoran.AssetGen.Audio;

/// <summary>
/// A small offline synthesiser: oscillators, noise, envelopes, filters and mixing on float
/// buffers at one sample rate, and a writer for 16-bit mono WAV files.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public enum Wave { Sine, Square, Saw, Triangle, Pulse25 }

    public static float Osc(Wave wave, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return wave switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Square => p < 0.5f ? 1 : -1,
            Wave.Pulse25 => p < 0.25f ? 1 : -1,
            Wave.Saw => 2 * p - 1,
            _ => 4 * MathF.Abs(p - 0.5f) - 1,
        };
    }

    /// <summary>A tone whose frequency glides from f0 to f1 (exponentially) under an attack/decay envelope.</summary>
    public static float[] Tone(float seconds, float f0, float f1, Wave wave, float attack = 0.005f, float decayPower = 1.5f, float vibrato = 0, float vibratoRate = 6)
    {
        var b = new float[Samples(seconds)];
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, u = t / seconds;
            float f = f0 * MathF.Pow(f1 / f0, u) * (1 + vibrato * MathF.Sin(MathF.Tau * vibratoRate * t));
            phase += f / Rate;
            b[i] = Osc(wave, (float)phase) * Envelope(t, seconds, attack, decayPower);
        }
        return b;
    }

    /// <summary>Rises over <paramref name="attack"/>, then falls to silence at the end along a power curve.</summary>
    public static float Envelope(float t, float length, float attack, float decayPower)
    {
        if (t < attack) return t / attack;
        float u = (t - attack) / MathF.Max(1e-4f, length - attack);
        return MathF.Pow(MathF.Max(0, 1 - u), decayPower);
    }

    /// <summary>Noise through a low-pass whose cutoff glides from c0 to c1 Hz, under an envelope.</summary>
    public static float[] Noise(float seconds, float c0, float c1, int seed, float attack = 0.002f, float decayPower = 2f, float highPass = 0)
    {
        var rng = new Random(seed);
        var b = new float[Samples(seconds)];
        float lp = 0, lp2 = 0, hp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, u = t / seconds;
            float cutoff = c0 * MathF.Pow(c1 / c0, u);
            float a = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
            float n = (float)(rng.NextDouble() * 2 - 1);
            lp += a * (n - lp);
            lp2 += a * (lp - lp2);
            float v = lp2;
            if (highPass > 0)
            {
                float ah = 1 - MathF.Exp(-MathF.Tau * highPass / Rate);
                hp += ah * (v - hp);
                v -= hp;
            }
            b[i] = v * Envelope(t, seconds, attack, decayPower) * 2.2f;
        }
        return b;
    }

    /// <summary>A struck, decaying bell or body: a few sine partials with their own decay.</summary>
    public static float[] Bell(float seconds, float f, float[] ratios, float brightness = 0.5f, float decayPower = 3)
    {
        var b = new float[Samples(seconds)];
        for (int k = 0; k < ratios.Length; k++)
        {
            float amp = MathF.Pow(brightness, k);
            for (int i = 0; i < b.Length; i++)
            {
                float t = i / (float)Rate;
                b[i] += amp * MathF.Sin(MathF.Tau * f * ratios[k] * t) * Envelope(t, seconds / (1 + k * 0.5f), 0.002f, decayPower);
            }
        }
        return b;
    }

    public static float[] Silence(float seconds) => new float[Samples(seconds)];

    /// <summary>Mixes parts at gains and start times into one buffer long enough for all of them.</summary>
    public static float[] Mix(params (float[] Part, float Gain, float At)[] parts)
    {
        int length = parts.Max(p => Samples(p.At) + p.Part.Length);
        var b = new float[length];
        foreach (var (part, gain, at) in parts)
        {
            int o = Samples(at);
            for (int i = 0; i < part.Length; i++) b[o + i] += part[i] * gain;
        }
        return b;
    }

    public static float[] Drive(float[] b, float amount)
    {
        var o = new float[b.Length];
        for (int i = 0; i < b.Length; i++) o[i] = MathF.Tanh(b[i] * amount) / MathF.Tanh(amount);
        return o;
    }

    public static float[] LowPass(float[] b, float cutoff)
    {
        var o = new float[b.Length];
        float a = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate), s = 0;
        for (int i = 0; i < b.Length; i++) { s += a * (b[i] - s); o[i] = s; }
        return o;
    }

    /// <summary>Repeats that fade: a room around a dry sound.</summary>
    public static float[] Echo(float[] b, float delay, float feedback, int repeats)
    {
        int d = Samples(delay);
        var o = new float[b.Length + d * repeats];
        Array.Copy(b, o, b.Length);
        for (int r = 1; r <= repeats; r++)
        {
            float g = MathF.Pow(feedback, r);
            for (int i = 0; i < b.Length; i++) o[i + d * r] += b[i] * g;
        }
        return o;
    }

    /// <summary>Scales to a peak level and fades the last few milliseconds so no effect ends in a click.</summary>
    public static float[] Finish(float[] b, float peak = 0.89f)
    {
        float max = b.Max(MathF.Abs);
        var o = new float[b.Length];
        int fade = Math.Min(b.Length, Samples(0.006f));
        for (int i = 0; i < b.Length; i++)
        {
            float g = max > 0 ? peak / max : 0;
            if (i >= b.Length - fade) g *= (b.Length - 1 - i) / (float)fade;
            o[i] = b[i] * g;
        }
        return o;
    }

    /// <summary>16-bit PCM mono WAV.</summary>
    public static byte[] Wav(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (float s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}

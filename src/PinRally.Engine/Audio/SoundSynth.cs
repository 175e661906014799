namespace PinRally.Engine.Audio;

/// <summary>Small sound-making helpers: tones, noise, envelopes and mixing, all into plain sample arrays.</summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    public static float[] Silence(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Adds a sine tone (with a few overtones) from a start time, with a quick attack and an exponential decay.</summary>
    public static void Tone(float[] buf, float start, float seconds, float freq, float amp, float decay = 4f, float overtones = 0.3f, float glide = 0f)
    {
        int s0 = (int)(start * Rate), n = (int)(seconds * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            float f = freq * (1f + glide * t);
            phase += 2 * Math.PI * f / Rate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-decay * t) * MathF.Min(1f, (seconds - t) * 60f);
            float v = (float)(Math.Sin(phase) + overtones * Math.Sin(2 * phase) + overtones * 0.5 * Math.Sin(3 * phase));
            buf[s0 + i] += v * amp * env;
        }
    }

    /// <summary>Adds filtered noise (lower <paramref name="smooth"/> is brighter) with a decay.</summary>
    public static void Noise(float[] buf, float start, float seconds, float amp, float decay, float smooth, int seed)
    {
        var r = new Random(seed);
        int s0 = (int)(start * Rate), n = (int)(seconds * Rate);
        float lp = 0f;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            float white = (float)(r.NextDouble() * 2 - 1);
            lp += (white - lp) * (1f - Math.Clamp(smooth, 0f, 0.999f));
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-decay * t) * MathF.Min(1f, (seconds - t) * 60f);
            buf[s0 + i] += lp * amp * env;
        }
    }

    /// <summary>Scales the samples so the loudest is at <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.8f)
    {
        float max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }
}

namespace Skirmish.Content.Sounds;

/// <summary>
/// Small deterministic synthesis helpers: noise with a fixed seed, envelopes, filters, oscillators.
/// Everything writes mono float PCM at <see cref="RATE"/>.
/// </summary>
public sealed class Synth
{
    public const int RATE = 22050;
    uint state;

    public Synth(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>White noise in [-1, 1] (xorshift: the same seed gives the same sound on every machine).</summary>
    public float Noise()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    public static int Samples(float seconds) => Math.Max(1, (int)(seconds * RATE));
    public static float T(int i) => i / (float)RATE;

    /// <summary>Attack then exponential decay with the given time constant.</summary>
    public static float Env(float t, float attack, float decay) => t < attack ? t / Math.Max(1e-5f, attack) : MathF.Exp(-(t - attack) / Math.Max(1e-5f, decay));

    public float[] NoiseBuffer(int n) { var b = new float[n]; for (int i = 0; i < n; i++) b[i] = Noise(); return b; }

    /// <summary>One-pole low-pass in place; the cut-off may change over time.</summary>
    public static void LowPass(float[] b, Func<float, float> cutoffHz)
    {
        float y = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz(T(i)) / RATE);
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    public static void LowPass(float[] b, float hz) => LowPass(b, _ => hz);

    /// <summary>High-pass as the signal minus its low-passed self.</summary>
    public static void HighPass(float[] b, float hz)
    {
        float y = 0f, a = 1f - MathF.Exp(-2f * MathF.PI * hz / RATE);
        for (int i = 0; i < b.Length; i++) { y += a * (b[i] - y); b[i] -= y; }
    }

    /// <summary>Scales so that the loudest sample is at <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] b, float peak)
    {
        float m = 0f;
        foreach (var x in b) m = Math.Max(m, Math.Abs(x));
        if (m > 0f) for (int i = 0; i < b.Length; i++) b[i] *= peak / m;
        return b;
    }

    /// <summary>Fades both ends over a few milliseconds so that clips start and stop without a click.</summary>
    public static float[] Declick(float[] b, float ms = 3f)
    {
        int n = Math.Min(b.Length / 2, (int)(ms * 0.001f * RATE));
        for (int i = 0; i < n; i++) { float g = i / (float)n; b[i] *= g; b[^(i + 1)] *= g; }
        return b;
    }

    /// <summary>Sine sweep from f0 to f1 Hz (exponential), with phase kept continuous.</summary>
    public static void AddSweep(float[] b, float f0, float f1, float amp, Func<float, float> env)
    {
        double phase = 0;
        float dur = b.Length / (float)RATE;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = f0 * MathF.Pow(f1 / f0, t / dur);
            phase += 2 * Math.PI * f / RATE;
            b[i] += amp * env(t) * (float)Math.Sin(phase);
        }
    }
}

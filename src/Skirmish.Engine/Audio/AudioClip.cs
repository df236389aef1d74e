namespace Skirmish.Engine;

/// <summary>A sound as mono float PCM samples in [-1, 1] at its own sample rate.</summary>
public sealed class AudioClip : Object
{
    /// <summary>The PCM data, one float per sample (mono).</summary>
    public readonly float[] samples;
    public readonly int frequency;
    public int channels => 1;
    /// <summary>Number of samples in the clip.</summary>
    public int sampleCount => samples.Length;
    /// <summary>Duration in seconds.</summary>
    public float length => frequency > 0 ? samples.Length / (float)frequency : 0f;

    AudioClip(string name, float[] pcm, int freq)
    {
        this.name = name;
        samples = pcm;
        frequency = Math.Max(1, freq);
    }

    /// <summary>Makes a clip from mono PCM; the array is kept, not copied.</summary>
    public static AudioClip Create(string name, float[] pcm, int frequency) => new(name, pcm ?? Array.Empty<float>(), frequency);

    /// <summary>Copies samples from <paramref name="offsetSamples"/> into <paramref name="data"/>; false when out of range.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > samples.Length) return false;
        int n = Math.Min(data.Length, samples.Length - offsetSamples);
        Array.Copy(samples, offsetSamples, data, 0, n);
        return true;
    }

    /// <summary>The sample at a fractional position, linearly interpolated; wraps for loops.</summary>
    internal float Sample(double pos, bool loop)
    {
        int n = samples.Length;
        if (n == 0) return 0f;
        int i0 = (int)Math.Floor(pos);
        float f = (float)(pos - i0);
        int i1 = i0 + 1;
        if (loop) { i0 %= n; if (i0 < 0) i0 += n; i1 %= n; if (i1 < 0) i1 += n; }
        else
        {
            if (i0 < 0 || i0 >= n) return 0f;
            if (i1 >= n) return samples[i0] * (1f - f);
        }
        return samples[i0] + (samples[i1] - samples[i0]) * f;
    }
}

using Skirmish.Content.Sounds;

namespace Skirmish.Content.Arsenal;

/// <summary>
/// The arsenal's sounds. Shots and blasts come from the game's sound library; an automatic weapon's shot
/// is cut to exactly one shot period (with a short fade) so that its looping sound gives the rate of fire.
/// The throw and the distant echo are made here.
/// </summary>
public static class ArsenalSounds
{
    public const string RIFLE = "shot_rifle";
    public const string PISTOL = "shot_pistol";
    public const string SMG = "shot_smg";
    public const string SHOTGUN = "shot_shotgun";
    public const string SNIPER = "shot_sniper";
    public const string MACHINE_GUN = "shot_mg";
    public const string LAUNCHER = "shot_launcher";
    public const string EXPLOSION = "explosion";
    public const string THROW = "arsenal_throw";
    public const string ECHO = "arsenal_echo";

    static readonly Dictionary<string, AudioClip> clips = new();

    /// <summary>A clip by name: the library's, or one of the arsenal's own; a short silence for an unknown name.</summary>
    public static AudioClip Get(string name)
    {
        lock (clips)
        {
            if (clips.TryGetValue(name, out var c)) return c;
            c = SoundLibrary.Get(name) ?? AudioClip.Create(name, Make(name), Synth.RATE);
            clips[name] = c;
            return c;
        }
    }

    /// <summary>A shot cut to one period of automatic fire: looped, it repeats at the weapon's rate.</summary>
    public static AudioClip Loop(string name, float period)
    {
        var key = $"{name} loop {period:0.###}";
        lock (clips)
        {
            if (clips.TryGetValue(key, out var c)) return c;
            var shot = Get(name);
            int n = Math.Clamp(Synth.Samples(period), 1, Math.Max(1, shot.samples.Length));
            var pcm = new float[n];
            Array.Copy(shot.samples, pcm, Math.Min(n, shot.samples.Length));
            int fade = Math.Min(n, Synth.Samples(0.012f));
            for (int i = 0; i < fade; i++) pcm[n - 1 - i] *= i / (float)fade;
            c = AudioClip.Create(key, pcm, shot.frequency);
            clips[key] = c;
            return c;
        }
    }

    static float[] Make(string name) => name switch
    {
        THROW => Whoosh(0.3f, 0.6f, 10),
        ECHO => Echo(1.2f, 12),
        _ => new float[Synth.Samples(0.05f)],
    };

    /// <summary>Rushing air: band-limited noise swelling and dying away.</summary>
    static float[] Whoosh(float seconds, float brightness, int seed)
    {
        var s = new float[Synth.Samples(seconds)];
        var rng = new System.Random(seed);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * brightness;
            s[i] = 0.5f * low * MathF.Sin(MathF.PI * u) * (1f - u * 0.5f);
        }
        return Synth.Declick(s);
    }

    /// <summary>A far-off report: a soft low boom without the crack.</summary>
    static float[] Echo(float seconds, int seed)
    {
        var s = new float[Synth.Samples(seconds)];
        var rng = new System.Random(seed);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.T(i);
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * 0.05f;
            s[i] = 2.2f * low * MathF.Min(1f, t * 30f) * MathF.Exp(-t * 3.5f);
        }
        return Synth.Declick(Synth.Normalize(s, 0.5f));
    }
}

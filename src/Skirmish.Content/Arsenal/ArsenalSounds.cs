using Skirmish.Content.Sounds;

namespace Skirmish.Content.Arsenal;

/// <summary>
/// The arsenal's sounds. Shots and blasts come from the game's sound library; an automatic weapon's shot
/// is cut to exactly one shot period (with a short fade) so that its looping sound gives the rate of fire.
/// The throw, the distant echo and the sounds of gadgets, blades, tools and the guided missile are made here.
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
    public const string SWING = "arsenal_swing";
    public const string MELEE_HIT = "impact_flesh";
    public const string REPAIR = "arsenal_repair";
    public const string SPOT = "arsenal_spot";
    public const string NIGHT_VISION_ON = "arsenal_night_vision_on";
    public const string NIGHT_VISION_OFF = "arsenal_night_vision_off";
    /// <summary>The guided launcher's soft ejection, and its missile's motor.</summary>
    public const string EJECT = "arsenal_eject";
    public const string MISSILE = "arsenal_missile";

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
        SWING => Whoosh(0.22f, 0.8f, 13),
        REPAIR => Clang(0.45f, 14),
        SPOT => Tone(0.08f, 1800f, 1800f, 0.3f),
        NIGHT_VISION_ON => Tone(0.45f, 900f, 5200f, 0.18f),
        NIGHT_VISION_OFF => Tone(0.3f, 4200f, 700f, 0.18f),
        EJECT => Thump(0.35f, 15),
        MISSILE => Motor(2.5f, 16),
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

    /// <summary>Struck metal: a few inharmonic partials ringing out over a short knock.</summary>
    static float[] Clang(float seconds, int seed)
    {
        var s = new float[Synth.Samples(seconds)];
        var rng = new System.Random(seed);
        float[] partials = { 820f, 1370f, 2190f, 3050f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.T(i);
            float ring = 0f;
            for (int k = 0; k < partials.Length; k++) ring += MathF.Sin(2f * MathF.PI * partials[k] * t) * MathF.Exp(-t * (7f + 4f * k)) / (k + 1);
            float knock = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 120f);
            s[i] = 0.5f * ring + 0.6f * knock;
        }
        return Synth.Declick(Synth.Normalize(s, 0.6f));
    }

    /// <summary>A clean electronic tone gliding from one pitch to another.</summary>
    static float[] Tone(float seconds, float from, float to, float level)
    {
        var s = new float[Synth.Samples(seconds)];
        Synth.AddSweep(s, from, to, level, t => MathF.Min(1f, t * 80f) * (1f - t / seconds));
        return Synth.Declick(s);
    }

    /// <summary>A muffled pop: a low thump with a breath of air after it.</summary>
    static float[] Thump(float seconds, int seed)
    {
        var s = new float[Synth.Samples(seconds)];
        Synth.AddSweep(s, 140f, 45f, 0.8f, t => MathF.Exp(-t * 18f));
        var air = Whoosh(seconds, 0.35f, seed);
        for (int i = 0; i < s.Length && i < air.Length; i++) s[i] += 0.6f * air[i];
        return Synth.Declick(Synth.Normalize(s, 0.7f));
    }

    /// <summary>A rocket motor: rough noise with a steady low roar, starting hard and thinning as it flies off.</summary>
    static float[] Motor(float seconds, int seed)
    {
        var s = new float[Synth.Samples(seconds)];
        var rng = new System.Random(seed);
        float low = 0f, mid = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.T(i);
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * 0.04f;
            mid += (white - mid) * 0.3f;
            float env = MathF.Min(1f, t * 40f) * (0.35f + 0.65f * MathF.Exp(-t * 1.2f));
            s[i] = env * (1.6f * low + 0.35f * mid);
        }
        return Synth.Declick(Synth.Normalize(s, 0.6f), 30f);
    }
}

namespace Skirmish.Content.Arsenal;

/// <summary>
/// Weapon sounds synthesised once from filtered noise and low thumps (deterministic: fixed seeds). The
/// automatic weapons' clips last exactly one shot period, so looping them gives the rate of fire.
/// </summary>
public static class ArsenalSounds
{
    public const string RIFLE = "shot rifle";
    public const string RIFLE_AUTO = "shot rifle loop";
    public const string RIFLE_HEAVY = "shot heavy rifle";
    public const string SNIPER = "shot long rifle";
    public const string SHOTGUN = "shot shotgun";
    public const string MACHINE_GUN = "shot machine gun loop";
    public const string PISTOL = "shot pistol";
    public const string MACHINE_PISTOL = "shot machine pistol loop";
    public const string ROCKET = "rocket launch";
    public const string THROW = "throw";
    public const string EXPLOSION = "explosion";
    public const string ECHO = "shot echo";

    const int RATE = 22050;
    static readonly Dictionary<string, AudioClip> clips = new();

    public static AudioClip Get(string name)
    {
        lock (clips)
        {
            if (clips.TryGetValue(name, out var c)) return c;
            c = AudioClip.Create(name, Make(name), RATE);
            clips[name] = c;
            return c;
        }
    }

    static float[] Make(string name) => name switch
    {
        RIFLE => Shot(0.35f, 38f, 110f, 0.55f, 0.9f, 1),
        RIFLE_AUTO => Shot(0.1f, 45f, 110f, 0.55f, 0.9f, 2),
        RIFLE_HEAVY => Shot(0.45f, 26f, 85f, 0.45f, 1f, 3),
        SNIPER => Shot(0.7f, 16f, 70f, 0.4f, 1f, 4),
        SHOTGUN => Shot(0.6f, 18f, 60f, 0.35f, 1f, 5),
        MACHINE_GUN => Shot(0.085f, 50f, 95f, 0.5f, 1f, 6),
        PISTOL => Shot(0.25f, 48f, 150f, 0.65f, 0.8f, 7),
        MACHINE_PISTOL => Shot(0.06f, 70f, 160f, 0.7f, 0.75f, 8),
        ROCKET => Whoosh(0.9f, 0.25f, 9),
        THROW => Whoosh(0.3f, 0.6f, 10),
        EXPLOSION => Blast(2.2f, 11),
        ECHO => Echo(1.2f, 12),
        _ => new float[RATE / 10],
    };

    /// <summary>A gun shot: a sharp crack of noise, a low thump and a short tail, faded out at the end.</summary>
    static float[] Shot(float seconds, float decay, float thumpHz, float brightness, float gain, int seed)
    {
        int n = (int)(seconds * RATE);
        var s = new float[n];
        var rng = new System.Random(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * brightness;
            float crack = low * MathF.Exp(-t * decay);
            float thump = MathF.Sin(MathF.Tau * thumpHz * t * (1f - t * 1.5f)) * MathF.Exp(-t * decay * 0.6f);
            s[i] = gain * (0.75f * crack + 0.55f * thump);
        }
        FadeEdges(s, 0.002f, 0.01f);
        return s;
    }

    /// <summary>Rushing air: band-limited noise swelling and dying away.</summary>
    static float[] Whoosh(float seconds, float brightness, int seed)
    {
        int n = (int)(seconds * RATE);
        var s = new float[n];
        var rng = new System.Random(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / seconds / RATE;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * brightness;
            s[i] = 0.6f * low * MathF.Sin(MathF.PI * t) * (1f - t * 0.5f);
        }
        FadeEdges(s, 0.01f, 0.05f);
        return s;
    }

    /// <summary>An explosion: a hard crack, a deep rumble sinking in pitch, and crackling debris.</summary>
    static float[] Blast(float seconds, int seed)
    {
        int n = (int)(seconds * RATE);
        var s = new float[n];
        var rng = new System.Random(seed);
        float low = 0f, lower = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * 0.3f;
            lower += (low - lower) * 0.08f;
            float crack = white * MathF.Exp(-t * 30f);
            float rumble = lower * 3f * MathF.Exp(-t * 2.2f);
            float boom = MathF.Sin(MathF.Tau * (55f - 20f * t) * t) * MathF.Exp(-t * 3f);
            float debris = rng.NextDouble() < 0.002 * MathF.Exp(-t) ? (float)(rng.NextDouble() - 0.5) : 0f;
            s[i] = Math.Clamp(0.5f * crack + 0.7f * rumble + 0.6f * boom + debris, -1f, 1f);
        }
        FadeEdges(s, 0.001f, 0.2f);
        return s;
    }

    /// <summary>A far-off report: a soft low boom without the crack.</summary>
    static float[] Echo(float seconds, int seed)
    {
        int n = (int)(seconds * RATE);
        var s = new float[n];
        var rng = new System.Random(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * 0.05f;
            float env = MathF.Min(1f, t * 30f) * MathF.Exp(-t * 3.5f);
            s[i] = 2.2f * low * env;
        }
        FadeEdges(s, 0.005f, 0.2f);
        return s;
    }

    static void FadeEdges(float[] s, float fadeIn, float fadeOut)
    {
        int a = Math.Min(s.Length, (int)(fadeIn * RATE)), b = Math.Min(s.Length, (int)(fadeOut * RATE));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }
}

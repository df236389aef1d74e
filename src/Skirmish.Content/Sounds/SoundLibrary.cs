/*
 * Synthesises sound effects as sample buffers and hands them out as named clips. Get looks in the
 * cache, then runs the name's maker and stores the clip, all under one lock. Most makers shape
 * seeded noise with envelopes and filters, add tones or sweeps, and level the mix at the end;
 * layers added after a filter are not dulled by it. The engine and rotor loops instead pass
 * through Seamless, which blends their tail into their start.
 */
using Skirmish.Engine;

namespace Skirmish.Content.Sounds;

/// <summary>
/// The game's sounds, synthesised in code on first use and kept by name. Each sound is made from a
/// fixed seed, so it is the same on every run. Names: shot_rifle, shot_pistol, shot_smg, shot_shotgun,
/// shot_sniper, shot_mg, shot_launcher, explosion, crash, engine_loop, rotor_loop, footstep_0..3,
/// impact_ground, impact_flesh, flyby, hitmarker, heal, resupply, ui_click, alarm, reload, empty_click.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Functions rather than buffers, so nothing is synthesised until Get asks. Shot's numbers are
    /// seed, seconds, brightness in Hz, burst decay, thump in Hz and tail level. Keep the footstep_
    /// prefix on step variants, since GetAll selects by prefix.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> makers = new()
    {
        ["shot_rifle"] = () => Shot(11, 0.35f, 2600f, 0.06f, 140f, 0.55f),
        ["shot_pistol"] = () => Shot(12, 0.22f, 3200f, 0.035f, 180f, 0.45f),
        ["shot_smg"] = () => Shot(13, 0.18f, 3600f, 0.03f, 200f, 0.4f),
        ["shot_shotgun"] = () => Shot(14, 0.55f, 1800f, 0.11f, 90f, 0.8f),
        ["shot_sniper"] = () => Shot(15, 0.8f, 2200f, 0.09f, 110f, 0.7f, crack: true),
        ["shot_mg"] = () => Shot(16, 0.3f, 2000f, 0.07f, 120f, 0.6f),
        ["shot_launcher"] = Launcher,
        ["explosion"] = Explosion,
        ["crash"] = Crash,
        ["engine_loop"] = EngineLoop,
        ["rotor_loop"] = RotorLoop,
        ["footstep_0"] = () => Footstep(21),
        ["footstep_1"] = () => Footstep(22),
        ["footstep_2"] = () => Footstep(23),
        ["footstep_3"] = () => Footstep(24),
        ["impact_ground"] = ImpactGround,
        ["impact_flesh"] = ImpactFlesh,
        ["flyby"] = Flyby,
        ["hitmarker"] = Hitmarker,
        ["heal"] = () => Chime(new[] { 523.25f, 659.25f, 783.99f }, 0.09f, 0.5f),
        ["resupply"] = Resupply,
        ["ui_click"] = UiClick,
        ["alarm"] = Alarm,
        ["reload"] = Reload,
        ["empty_click"] = EmptyClick,
    };

    static readonly Dictionary<string, AudioClip> cache = new();

    public static IEnumerable<string> Names => makers.Keys;

    /// <summary>The clip of that name, made on first use; none for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        // Held during synthesis too, so two threads asking for one name make it once, while
        // requests for other sounds wait. Makers call each other directly and do not come back
        // through Get.
        lock (cache)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            // An unknown name is not cached; it returns null each time.
            if (!makers.TryGetValue(name, out var make)) return null;
            c = AudioClip.Create(name, make(), Synth.RATE);
            cache[name] = c;
            return c;
        }
    }

    /// <summary>The clips whose names start with a prefix ("footstep_" gives the four steps), in name order.</summary>
    public static AudioClip[] GetAll(string prefix) => Names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal).Select(n => Get(n)!).ToArray();

    // ---- shots: a noise burst with a falling low-pass, a low thump and a noisy tail ----
    static float[] Shot(uint seed, float length, float brightHz, float burst, float thumpHz, float tail, bool crack = false)
    {
        var s = new Synth(seed);
        int n = Synth.Samples(length);
        var b = s.NoiseBuffer(n);
        for (int i = 0; i < n; i++)
        {
            float t = Synth.T(i);
            // The noise follows a short burst plus a quieter tail that stretches with the shot's
            // length. For shot_rifle the weights are 0.8 and 0.2 * 0.55 = 0.11, and the decay
            // arguments 0.06 and 0.1225.
            b[i] *= 0.8f * Synth.Env(t, 0.001f, burst) + 0.2f * tail * Synth.Env(t, 0.002f, length * 0.35f);
        }
        // The cutoff falls with time: shot_rifle starts at 2900 Hz, is near 1256 Hz after 0.12 s
        // and settles towards 300 Hz.
        Synth.LowPass(b, t => 300f + brightHz * MathF.Exp(-t / (burst * 2f)));
        // Added after the low-pass, so the filter leaves the thump alone. With thumpHz 140 the
        // sweep is given 224 and 84 Hz.
        Synth.AddSweep(b, thumpHz * 1.6f, thumpHz * 0.6f, 0.9f, t => Synth.Env(t, 0.001f, burst * 1.2f));
        if (crack)
        {
            // The crack has its own generator, so it leaves the main noise unchanged. It covers
            // 0.02 s and is added into b without a bounds check, so a cracking shot must be at
            // least that long.
            var c = new Synth(seed + 100).NoiseBuffer(Synth.Samples(0.02f));
            Synth.HighPass(c, 3000f);
            for (int i = 0; i < c.Length; i++) b[i] += 0.8f * c[i] * Synth.Env(Synth.T(i), 0.0005f, 0.004f);
        }
        return Synth.Declick(Synth.Normalize(b, 0.9f));
    }

    static float[] Launcher()
    {
        var s = new Synth(17);
        int n = Synth.Samples(0.7f);
        var b = s.NoiseBuffer(n);
        // A sharp ignition burst and a softer, slower rush share the same noise, weighted 0.6 and
        // 0.4.
        for (int i = 0; i < n; i++) { float t = Synth.T(i); b[i] *= 0.6f * Synth.Env(t, 0.005f, 0.05f) + 0.4f * Synth.Env(t, 0.03f, 0.3f); }
        Synth.LowPass(b, t => 500f + 1500f * MathF.Exp(-t / 0.1f));
        Synth.AddSweep(b, 90f, 45f, 0.7f, t => Synth.Env(t, 0.003f, 0.12f));
        return Synth.Declick(Synth.Normalize(b, 0.9f));
    }

    static float[] Explosion()
    {
        var s = new Synth(31);
        int n = Synth.Samples(1.8f);
        var b = s.NoiseBuffer(n);
        for (int i = 0; i < n; i++) { float t = Synth.T(i); b[i] *= Synth.Env(t, 0.004f, 0.45f); }
        Synth.LowPass(b, t => 150f + 2500f * MathF.Exp(-t / 0.08f));
        Synth.AddSweep(b, 70f, 28f, 0.8f, t => Synth.Env(t, 0.004f, 0.35f));
        // Debris crackle in the first half second.
        var c = new Synth(32);
        // Each draw above 0.995 starts a grain of 60 samples that fades linearly. Grains may
        // overlap, and they draw from the same generator as the test, so changing the grain length
        // or threshold moves the later grains as well.
        for (int i = 0; i < Synth.Samples(0.6f); i++) if (c.Noise() > 0.995f) for (int k = 0; k < 60 && i + k < n; k++) b[i + k] += 0.3f * c.Noise() * (1f - k / 60f);
        return Synth.Declick(Synth.Normalize(b, 0.95f));
    }

    /// <summary>A vehicle hitting something: a dull crunch with the clang of bent sheet metal ringing out.</summary>
    static float[] Crash()
    {
        var s = new Synth(33);
        int n = Synth.Samples(0.7f);
        var b = s.NoiseBuffer(n);
        for (int i = 0; i < n; i++) b[i] *= Synth.Env(Synth.T(i), 0.002f, 0.07f);
        Synth.LowPass(b, t => 400f + 2200f * MathF.Exp(-t / 0.05f));
        Synth.AddSweep(b, 110f, 55f, 0.7f, t => Synth.Env(t, 0.002f, 0.09f));
        // The frequencies are not multiples of a common audible pitch, which makes the ring sound
        // like metal rather than a note. Higher ones are quieter and die sooner.
        foreach (var (hz, amp, decay) in new[] { (317f, 0.25f, 0.18f), (523f, 0.18f, 0.14f), (889f, 0.12f, 0.1f), (1433f, 0.07f, 0.06f) })
            for (int i = 0; i < n; i++) { float t = Synth.T(i); b[i] += amp * MathF.Sin(2 * MathF.PI * hz * t) * Synth.Env(t, 0.003f, decay); }
        return Synth.Declick(Synth.Normalize(b, 0.85f));
    }

    /// <summary>A rough engine drone whose period divides the clip exactly, so it loops without a seam.</summary>
    static float[] EngineLoop()
    {
        int n = Synth.RATE;                    // 1 s: a 40 Hz firing rate fits 40 times
        var b = new float[n];
        var s = new Synth(41);
        var noise = s.NoiseBuffer(n);
        Synth.LowPass(noise, 400f);
        for (int i = 0; i < n; i++)
        {
            float t = Synth.T(i);
            // Position within the current 25 ms firing cycle, from 0 up to 1. The pulse restarts
            // at 1 each cycle and decays to about 0.0025; the 80 and 120 Hz tones are multiples of
            // 40, so they stay in step with it.
            float ph = 40f * t % 1f;
            float pulse = MathF.Exp(-ph * 6f);
            b[i] = 0.6f * pulse + 0.25f * MathF.Sin(2 * MathF.PI * 80f * t) + 0.15f * MathF.Sin(2 * MathF.PI * 120f * t) + 0.3f * noise[i] * pulse;
        }
        Synth.LowPass(b, 900f);
        // Levelled after the cross-fade, because blending changes the samples.
        return Synth.Normalize(Seamless(b), 0.7f);
    }

    /// <summary>Blade slaps at 12 per second over a low hum, one second long so that it loops cleanly.</summary>
    static float[] RotorLoop()
    {
        int n = Synth.RATE;
        var b = new float[n];
        var noise = new Synth(42).NoiseBuffer(n);
        Synth.LowPass(noise, 700f);
        for (int i = 0; i < n; i++)
        {
            float t = Synth.T(i);
            // Position within one blade pass. The 36 Hz hum fits three cycles into each pass and
            // swells from 0.6 to full strength on the slap.
            float ph = 12f * t % 1f;
            float slap = MathF.Exp(-ph * 10f);
            b[i] = 0.8f * noise[i] * slap + 0.25f * MathF.Sin(2 * MathF.PI * 36f * t) * (0.6f + 0.4f * slap);
        }
        return Synth.Normalize(Seamless(b), 0.7f);
    }

    /// <summary>Cross-fades the last few milliseconds into the start so a loop has no step at the seam.</summary>
    static float[] Seamless(float[] b)
    {
        // The quarter-length cap keeps the blended start and the removed tail from overlapping in
        // a very short buffer.
        int n = Math.Min(b.Length / 4, Synth.Samples(0.01f));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            // At i = 0 the result is wholly the first tail sample, the one that followed the last
            // sample kept. Wrapping round therefore continues the waveform, then fades into the
            // original start.
            b[i] = b[i] * g + b[b.Length - n + i] * (1f - g);
        }
        // The tail now lives in the start, so it is cut off; the loop comes back n samples shorter
        // than its input.
        return b[..(b.Length - n)];
    }

    static float[] Footstep(uint seed)
    {
        var s = new Synth(seed);
        int n = Synth.Samples(0.16f);
        var b = s.NoiseBuffer(n);
        // Gives each step its own brightness: seeds 21, 22, 23 and 24 yield 900, 1200, 1500 and
        // 600 Hz.
        float cutoff = 600f + 300f * (seed % 4);
        // Two contacts in one step: the main one at once, and a weaker one held at zero until 0.05
        // s.
        for (int i = 0; i < n; i++) { float t = Synth.T(i); b[i] *= Synth.Env(t, 0.004f, 0.03f) + 0.3f * Synth.Env(t, 0.05f, 0.03f) * (t > 0.05f ? 1f : 0f); }
        Synth.LowPass(b, cutoff);
        Synth.AddSweep(b, 120f, 70f, 0.4f, t => Synth.Env(t, 0.002f, 0.02f));
        return Synth.Declick(Synth.Normalize(b, 0.6f));
    }

    static float[] ImpactGround()
    {
        var s = new Synth(51);
        int n = Synth.Samples(0.25f);
        var b = s.NoiseBuffer(n);
        for (int i = 0; i < n; i++) b[i] *= Synth.Env(Synth.T(i), 0.001f, 0.04f);
        // Starts bright at 3800 Hz and dulls towards 800 Hz within a few hundredths of a second,
        // like grit thrown up.
        Synth.LowPass(b, t => 800f + 3000f * MathF.Exp(-t / 0.02f));
        return Synth.Declick(Synth.Normalize(b, 0.7f));
    }

    static float[] ImpactFlesh()
    {
        var s = new Synth(52);
        int n = Synth.Samples(0.18f);
        var b = s.NoiseBuffer(n);
        for (int i = 0; i < n; i++) b[i] *= Synth.Env(Synth.T(i), 0.002f, 0.03f);
        // A fixed low cutoff, with no bright start, keeps this hit duller than the ground impact;
        // the sweep below adds its body.
        Synth.LowPass(b, 500f);
        Synth.AddSweep(b, 160f, 90f, 0.6f, t => Synth.Env(t, 0.002f, 0.03f));
        return Synth.Declick(Synth.Normalize(b, 0.7f));
    }

    /// <summary>A bullet passing: a filtered whoosh that swells and falls, with a falling pitch.</summary>
    static float[] Flyby()
    {
        var s = new Synth(61);
        int n = Synth.Samples(0.35f);
        var b = s.NoiseBuffer(n);
        // A bell curve centred on 0.12 s, the moment of passing; 0.06 s to either side the level
        // is down to about 0.37.
        for (int i = 0; i < n; i++) { float t = Synth.T(i); float x = (t - 0.12f) / 0.06f; b[i] *= MathF.Exp(-x * x); }
        // Steady at 4000 Hz until the pass, then falling by 8000 Hz per second to about 2160 Hz at
        // the end. It would reach zero at 0.62 s, so a longer clip needs a gentler slope.
        Synth.LowPass(b, t => 4000f - 8000f * Math.Max(0f, t - 0.12f));
        Synth.HighPass(b, 600f);
        return Synth.Declick(Synth.Normalize(b, 0.7f));
    }

    static float[] Hitmarker()
    {
        int n = Synth.Samples(0.08f);
        var b = new float[n];
        for (int i = 0; i < n; i++) { float t = Synth.T(i); b[i] = MathF.Sin(2 * MathF.PI * 2400f * t) * Synth.Env(t, 0.0005f, 0.012f); }
        var tick = new Synth(71).NoiseBuffer(n);
        Synth.HighPass(tick, 4000f);
        // A brief high-passed noise tick sharpens the onset of the 2400 Hz tone.
        for (int i = 0; i < n; i++) b[i] += 0.5f * tick[i] * Synth.Env(Synth.T(i), 0.0005f, 0.004f);
        return Synth.Declick(Synth.Normalize(b, 0.6f), 1f);
    }

    static float[] Chime(float[] notes, float step, float peak)
    {
        // The extra 0.35 s lets the last note ring: three notes 0.09 s apart give 0.62 s.
        int n = Synth.Samples(step * notes.Length + 0.35f);
        var b = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            int start = Synth.Samples(step * k);
            // Each note runs to the end of the buffer, so later notes sound over the earlier ones.
            // Time restarts at the note's own start, for both its envelope and its phase.
            for (int i = start; i < n; i++)
            {
                float t = Synth.T(i - start);
                b[i] += (MathF.Sin(2 * MathF.PI * notes[k] * t) + 0.3f * MathF.Sin(4 * MathF.PI * notes[k] * t)) * Synth.Env(t, 0.005f, 0.15f);
            }
        }
        return Synth.Declick(Synth.Normalize(b, peak));
    }

    static float[] Resupply()
    {
        var b = Chime(new[] { 392f, 587.33f }, 0.07f, 0.4f);
        var clack = Reload();
        // The chime lasts 0.49 s and the reload 0.9 s, so only the first clack and the start of
        // the second are heard.
        for (int i = 0; i < Math.Min(b.Length, clack.Length); i++) b[i] += 0.5f * clack[i];
        return Synth.Declick(Synth.Normalize(b, 0.6f));
    }

    static float[] UiClick()
    {
        int n = Synth.Samples(0.04f);
        var b = new float[n];
        for (int i = 0; i < n; i++) { float t = Synth.T(i); b[i] = MathF.Sin(2 * MathF.PI * 1800f * t) * Synth.Env(t, 0.0005f, 0.006f); }
        return Synth.Declick(Synth.Normalize(b, 0.5f), 1f);
    }

    /// <summary>A two-tone siren, 1.2 s, whole cycles so that it can loop.</summary>
    static float[] Alarm()
    {
        int n = Synth.Samples(1.2f);
        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = Synth.T(i);
            // Each tone lasts 0.3 s, which is 264 cycles at 880 Hz and 198 at 660 Hz. The clip
            // therefore ends on a whole cycle; keep that when changing pitch or timing.
            float f = t % 0.6f < 0.3f ? 880f : 660f;
            // Accumulating phase keeps the wave continuous when the pitch switches, where
            // computing it from t would jump.
            phase += 2 * Math.PI * f / Synth.RATE;
            // A square wave at 0.25 gives the edge and a sine at 0.5 the body; the low-pass below
            // softens the square's corners.
            b[i] = 0.5f * MathF.Sign((float)Math.Sin(phase)) * 0.5f + 0.5f * (float)Math.Sin(phase);
        }
        Synth.LowPass(b, 3000f);
        return Synth.Normalize(b, 0.5f);
    }

    /// <summary>Magazine out, magazine in, bolt: three clacks.</summary>
    static float[] Reload()
    {
        int n = Synth.Samples(0.9f);
        var b = new float[n];
        var s = new Synth(81);
        // Start in seconds, ring pitch in Hz and noise decay for each clack.
        foreach (var (at, hz, dec) in new[] { (0.05f, 2500f, 0.02f), (0.45f, 1800f, 0.025f), (0.7f, 3200f, 0.015f) })
        {
            int start = Synth.Samples(at);
            // A clack gets at most 0.1 s and stops at the buffer's end. All three draw from one
            // generator, so changing an earlier clack's length alters the noise in later ones.
            for (int i = start; i < Math.Min(n, start + Synth.Samples(0.1f)); i++)
            {
                float t = Synth.T(i - start);
                b[i] += s.Noise() * Synth.Env(t, 0.0005f, dec) + 0.5f * MathF.Sin(2 * MathF.PI * hz * t) * Synth.Env(t, 0.0005f, dec * 0.5f);
            }
        }
        Synth.LowPass(b, 5000f);
        return Synth.Declick(Synth.Normalize(b, 0.6f));
    }

    static float[] EmptyClick()
    {
        int n = Synth.Samples(0.06f);
        var b = new Synth(91).NoiseBuffer(n);
        // The noise is read and replaced in place, with a 3500 Hz ping under a shorter envelope
        // mixed in.
        for (int i = 0; i < n; i++) b[i] = b[i] * Synth.Env(Synth.T(i), 0.0003f, 0.005f) + 0.4f * MathF.Sin(2 * MathF.PI * 3500f * Synth.T(i)) * Synth.Env(Synth.T(i), 0.0003f, 0.003f);
        return Synth.Declick(Synth.Normalize(b, 0.5f), 1f);
    }
}

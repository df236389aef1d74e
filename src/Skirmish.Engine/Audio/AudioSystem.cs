namespace Skirmish.Engine;

/// <summary>
/// The software mixer of one engine. Each frame <see cref="Update"/> renders as many stereo frames as
/// the real time that passed asks for into an output queue; the front end drains it with
/// <see cref="ReadOutput"/> (headless, the queue simply keeps its newest second). Tests can also call
/// <see cref="Mix"/> directly to render an exact number of frames.
/// </summary>
public sealed partial class AudioSystem
{
    readonly Runtime runtime;
    public readonly int sampleRate;
    public readonly AudioMixer mainMixer;
    internal float listenerVolume = 1f;
    internal bool listenerPaused;

    readonly List<AudioSource> sources = new();
    readonly List<AudioListener> listeners = new();
    double pendingFrames;
    float[] block = Array.Empty<float>();

    // Output queue (interleaved stereo) between the mix and the sound device.
    readonly float[] queue;
    int queueStart, queueCount;
    readonly object queueLock = new();

    /// <summary>
    /// False when nothing will ever hear the output (a headless match): playback still advances frame by
    /// frame as it would, but no sample is made, and the output stays silent.
    /// </summary>
    public bool renderSamples = true;

    /// <summary>Stereo frames rendered since start.</summary>
    public long framesMixed { get; private set; }
    /// <summary>Largest absolute sample of the last rendered block.</summary>
    public float lastPeak { get; private set; }

    internal AudioSystem(Runtime runtime, int sampleRate = 44100)
    {
        this.runtime = runtime;
        this.sampleRate = sampleRate;
        mainMixer = AudioMixer.CreateMain();
        queue = new float[sampleRate * 2];
    }

    /// <summary>The listener in use: the most recently enabled one, or none.</summary>
    public AudioListener? activeListener => listeners.Count > 0 ? listeners[^1] : null;
    public int sourceCount => sources.Count;
    public int playingCount { get { int n = 0; foreach (var s in sources) if (s.isPlaying) n++; return n; } }

    internal void AddListener(AudioListener l) { listeners.Remove(l); listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal void AddSource(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        sources.Add(s);
    }

    internal void RemoveSource(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        sources.Remove(s);
    }

    /// <summary>Advances the mix by dt seconds of real time.</summary>
    internal void Update(float dt)
    {
        if (!(dt > 0f)) return;
        pendingFrames += dt * (double)sampleRate;
        int frames = (int)pendingFrames;
        if (frames <= 0) { mainMixer.Advance(dt); return; }
        pendingFrames -= frames;
        if (block.Length < frames * 2) block = new float[frames * 2];
        MixInternal(block, frames, dt);
        if (renderSamples) Enqueue(block, frames);
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames into <paramref name="stereo"/> (interleaved L, R) and advances playback and transitions.</summary>
    public void Mix(float[] stereo, int frames)
    {
        frames = Math.Min(frames, stereo.Length / 2);
        MixInternal(stereo, frames, frames / (float)sampleRate);
    }

    /// <summary>Takes up to frames stereo frames of mixed output; returns how many were there (the rest is left as it was).</summary>
    public int ReadOutput(float[] stereo, int frames)
    {
        lock (queueLock)
        {
            int n = Math.Min(Math.Min(frames, stereo.Length / 2), queueCount / 2);
            for (int i = 0; i < n * 2; i++) stereo[i] = queue[(queueStart + i) % queue.Length];
            queueStart = (queueStart + n * 2) % queue.Length;
            queueCount -= n * 2;
            return n;
        }
    }

    /// <summary>Stereo frames waiting for the sound device.</summary>
    public int queuedFrames { get { lock (queueLock) return queueCount / 2; } }

    void Enqueue(float[] data, int frames)
    {
        lock (queueLock)
        {
            int n = frames * 2;
            for (int i = 0; i < n; i++)
            {
                if (queueCount == queue.Length) { queueStart = (queueStart + 1) % queue.Length; queueCount--; }
                queue[(queueStart + queueCount) % queue.Length] = data[i];
                queueCount++;
            }
        }
    }

    void MixInternal(float[] outBuf, int frames, float dt)
    {
        var m = mainMixer;
        // Transitions move per block: at 60 fps that is a step every 17 ms, fine for fades of 0.1 s and up.
        m.Advance(dt);
        if (renderSamples)
            foreach (var g in m.allGroups)
            {
                if (g.bus.Length < frames * 2) g.bus = new float[frames * 2];
                Array.Clear(g.bus, 0, frames * 2);
            }

        var listener = activeListener;
        Vector3 lpos = Vector3.Zero;
        Quaternion lrot = Quaternion.Identity;
        if (listener != null && Object.IsAlive(listener)) { lpos = listener.transform.position; lrot = listener.transform.rotation; }
        var inv = Quaternion.Inverse(lrot);
        float globalPitch = m.exposedPitch;
        var sfx = m.FindGroup("SFX") ?? m.master;

        for (int si = sources.Count - 1; si >= 0; si--)
        {
            var s = sources[si];
            if (!Object.IsAlive(s)) { sources.RemoveAt(si); s.registered = false; continue; }
            if (!s.isPlaying) continue;
            if (listenerPaused && !s.ignoreListenerPause) continue;

            var group = s.outputAudioMixerGroup != null && s.outputAudioMixerGroup.audioMixer == m ? s.outputAudioMixerGroup : sfx;
            float groupPitch = 1f;
            for (var g = group; g != null; g = g.parent) groupPitch *= g.pitch;
            float rateScale = Math.Max(0f, s.pitch) * groupPitch * globalPitch;

            float gl = 0f, gr = 0f, startL = 0f, startR = 0f;
            float[]? bus = null;
            if (renderSamples)
            {
                ComputeGains(s, lpos, inv, out gl, out gr);
                if (s.mute) { gl = 0f; gr = 0f; }
                startL = s.lastLeft < 0f ? gl : s.lastLeft; startR = s.lastRight < 0f ? gr : s.lastRight;
                s.lastLeft = gl; s.lastRight = gr;
                bus = group.bus;
            }
            else s.lastLeft = s.lastRight = -1f;

            if (s.main != null && !s.paused)
            {
                var v = s.main;
                if (!Render(v, s.loop, rateScale, bus, frames, startL, startR, gl, gr)) s.main = null;
            }
            for (int k = s.oneShots.Count - 1; k >= 0; k--)
            {
                var v = s.oneShots[k];
                if (!Render(v, false, rateScale, bus, frames, startL * v.volumeScale, startR * v.volumeScale, gl * v.volumeScale, gr * v.volumeScale))
                    s.oneShots.RemoveAt(k);
            }
        }

        framesMixed += frames;
        if (!renderSamples)
        {
            Array.Clear(outBuf, 0, frames * 2);
            lastPeak = 0f;
            return;
        }
        // Sum the buses from the leaves to the master, applying each group's filter and gain.
        var all = m.allGroups;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            float gain = AudioMixer.DbToGain(g.volumeDb);
            if (g.parent == null)
            {
                float db = m.exposedVolumeDb;
                gain *= db <= AudioMixer.SILENCE_DB ? 0f : AudioMixer.DbToGain(db);
                gain *= listenerVolume;
                if (listenerPaused) gain = 0f;
            }
            Filter(g, frames);
            var b = g.bus;
            if (g.parent != null)
            {
                var pb = g.parent.bus;
                for (int j = 0; j < frames * 2; j++) pb[j] += b[j] * gain;
            }
            else
            {
                float peak = 0f;
                for (int j = 0; j < frames * 2; j++)
                {
                    float x = Math.Clamp(b[j] * gain, -1f, 1f);
                    outBuf[j] = x;
                    float a = Math.Abs(x);
                    if (a > peak) peak = a;
                }
                lastPeak = peak;
            }
        }
    }

    /// <summary>Left and right gains of a source: its volume, the 3D roll-off and pan blended by spatialBlend.</summary>
    internal void ComputeGains(AudioSource s, Vector3 lpos, Quaternion invListener, out float left, out float right)
    {
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        float att = 1f, pan3 = 0f;
        if (blend > 0f)
        {
            var d = s.transform.position - lpos;
            float dist = d.Length();
            att = Attenuation(s.rolloffMode, dist, s.minDistance, s.maxDistance);
            if (dist > 1e-4f)
            {
                var local = Vector3.Transform(d / dist, invListener);
                pan3 = Math.Clamp(local.X, -1f, 1f) * 0.8f;
            }
        }
        float vol = Math.Max(0f, s.volume) * (1f + (att - 1f) * blend);
        float pan = Math.Clamp(s.panStereo, -1f, 1f) * (1f - blend) + pan3 * blend;
        left = vol * Math.Min(1f, 1f - pan);
        right = vol * Math.Min(1f, 1f + pan);
    }

    /// <summary>Distance gain: logarithmic (min/d, held beyond max) or linear (reaching 0 at max).</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float min = Math.Max(1e-3f, minDistance), max = Math.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (mode == AudioRolloffMode.Logarithmic) return min / Math.Min(distance, max);
        if (max <= min) return 0f;
        return Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
    }

    /// <summary>Adds one voice into a bus with a linear gain ramp (none: only moves it on); false once the voice has ended.</summary>
    bool Render(AudioSource.Voice v, bool loop, float rateScale, float[]? bus, int frames, float l0, float r0, float l1, float r1)
    {
        var clip = v.clip;
        int n = clip.sampleCount;
        if (n == 0) return false;
        double step = clip.frequency / (double)sampleRate * rateScale;
        // Pitch 0 (a paused game) holds the voice where it is, silent.
        if (step <= 0.0) return true;
        double pos = v.pos;
        float inv = 1f / Math.Max(1, frames);
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop) { v.pos = pos; return false; }
                pos %= n;
            }
            if (pos >= 0 && bus != null)
            {
                float x = clip.Sample(pos, loop);
                float t = f * inv;
                bus[2 * f] += x * (l0 + (l1 - l0) * t);
                bus[2 * f + 1] += x * (r0 + (r1 - r0) * t);
            }
            pos += step;
        }
        if (!loop && pos >= n) { v.pos = pos; return false; }
        v.pos = pos;
        return true;
    }

    /// <summary>Two one-pole low-passes in a row (12 dB per octave) at the group's cut-off.</summary>
    void Filter(AudioMixerGroup g, int frames)
    {
        if (g.lowpassHz >= 20000f) { g.lp1L = g.lp1R = g.lp2L = g.lp2R = 0f; return; }
        float a = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(10f, g.lowpassHz) / sampleRate);
        var b = g.bus;
        float l1 = g.lp1L, r1 = g.lp1R, l2 = g.lp2L, r2 = g.lp2R;
        for (int f = 0; f < frames; f++)
        {
            l1 += a * (b[2 * f] - l1); l2 += a * (l1 - l2); b[2 * f] = l2;
            r1 += a * (b[2 * f + 1] - r1); r2 += a * (r1 - r2); b[2 * f + 1] = r2;
        }
        g.lp1L = l1; g.lp1R = r1; g.lp2L = l2; g.lp2R = r2;
    }
}

namespace Skirmish.Engine;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// Plays clips into the engine mixer: one main clip (Play/Stop/Pause, optional loop) and any number of
/// one-shots on top. Pitch resamples (2 plays twice as fast, an octave up). With spatialBlend above 0
/// the sound is attenuated by distance and panned from the listener's pose.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>-1 left .. 1 right, for the 2D part of the sound.</summary>
    public float panStereo;
    /// <summary>0 plays as 2D (no attenuation or pan from the listener), 1 fully 3D.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public int priority = 128;
    public float dopplerLevel = 1f;
    public float spread;
    public bool ignoreListenerVolume;
    public bool ignoreListenerPause;
    /// <summary>Mixer group the output goes to; none means the main mixer's master group.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    internal sealed class Voice
    {
        public AudioClip clip = null!;
        public double pos;
        public float volumeScale = 1f;
    }

    internal Voice? main;
    internal bool paused;
    internal readonly List<Voice> oneShots = new();
    internal bool registered;
    // Smoothed gains of the last block so that sudden moves do not click.
    internal float lastLeft = -1f, lastRight = -1f;

    /// <summary>True while the main clip plays (not paused) or a one-shot is still sounding.</summary>
    public bool isPlaying => (main != null && !paused) || oneShots.Count > 0;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float time
    {
        get => main == null ? 0f : (float)(main.pos / main.clip.frequency);
        set
        {
            if (clip == null) return;
            double p = Math.Clamp(value, 0f, clip.length) * clip.frequency;
            if (main != null) main.pos = p;
            else pendingStart = p;
        }
    }

    /// <summary>Playback position of the main clip in samples of the clip.</summary>
    public int timeSamples
    {
        get => main == null ? 0 : (int)main.pos;
        set => time = clip == null ? 0f : value / (float)clip.frequency;
    }

    double pendingStart;

    public void Play()
    {
        if (clip == null) return;
        main = new Voice { clip = clip, pos = pendingStart };
        pendingStart = 0;
        paused = false;
        Register();
    }

    /// <summary>Plays the clip after a delay in seconds (scheduled on the mix clock).</summary>
    public void PlayDelayed(float delay)
    {
        if (clip == null) return;
        main = new Voice { clip = clip, pos = -Math.Max(0f, delay) * clip.frequency };
        paused = false;
        Register();
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        main = null;
        paused = false;
        oneShots.Clear();
    }

    public void Pause() { if (main != null) paused = true; }
    public void UnPause() { paused = false; }

    /// <summary>Plays a clip once on top of whatever plays; Stop cuts it, Play does not.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.sampleCount == 0) return;
        oneShots.Add(new Voice { clip = oneShot, volumeScale = volumeScale });
        Register();
    }

    /// <summary>Makes a temporary object at the position that plays the clip fully 3D and then goes.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.Play();
        Destroy(go, clip.length * 1.05f + 0.05f);
    }

    void Register()
    {
        if (registered || !live) return;
        Runtime.Current.audio.AddSource(this);
    }

    internal override void EngineEnable()
    {
        Runtime.Current.audio.AddSource(this);
        base.EngineEnable();
        if (playOnAwake && clip != null && main == null) Play();
    }

    internal override void EngineDisable()
    {
        // A disabled source falls silent and forgets its position, as a stopped one.
        Stop();
        Runtime.Current.audio.RemoveSource(this);
        base.EngineDisable();
    }
}

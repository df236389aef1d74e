namespace Skirmish.Engine;

/// <summary>
/// A bus of the mixer. Sources routed here are summed, then the group's volume (dB) and low-pass filter
/// apply, and the result goes on to the parent group. The group's pitch multiplies the playback rate of
/// everything routed through it.
/// </summary>
public sealed class AudioMixerGroup : Object
{
    public readonly AudioMixer audioMixer;
    public readonly AudioMixerGroup? parent;
    internal readonly List<AudioMixerGroup> children = new();
    internal readonly int index;

    // Current values (moved by snapshot transitions).
    internal float volumeDb, pitch = 1f, lowpassHz = AudioMixer.LOWPASS_OFF_HZ;
    // Bus state for one block.
    internal float[] bus = Array.Empty<float>();
    internal float lp1L, lp1R, lp2L, lp2R;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.index = index;
        parent?.children.Add(this);
    }

    /// <summary>"Master/SFX/FirstPerson"-style path from the root group.</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    /// <summary>The group's volume in dB as the snapshots set it now.</summary>
    public float volume => volumeDb;
    public float currentPitch => pitch;
    public float lowpassCutoff => lowpassHz;
}

/// <summary>A named set of group settings (volume dB, pitch, low-pass cutoff) the mixer can move to.</summary>
public sealed class AudioMixerSnapshot : Object
{
    public readonly AudioMixer audioMixer;
    internal readonly float[] volumeDb, pitch, lowpassHz;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, int groups)
    {
        audioMixer = mixer;
        this.name = name;
        volumeDb = new float[groups];
        pitch = Enumerable.Repeat(1f, groups).ToArray();
        lowpassHz = Enumerable.Repeat(AudioMixer.LOWPASS_OFF_HZ, groups).ToArray();
    }

    /// <summary>Sets this snapshot's values for one group (by name); unknown groups are ignored.</summary>
    public AudioMixerSnapshot Set(string group, float? volumeDb = null, float? pitch = null, float? lowpassHz = null)
    {
        var g = audioMixer.FindGroup(group);
        if (g == null) return this;
        if (volumeDb is float v) this.volumeDb[g.index] = v;
        if (pitch is float p) this.pitch[g.index] = p;
        if (lowpassHz is float l) this.lowpassHz[g.index] = l;
        return this;
    }

    public float GetVolume(string group) { var g = audioMixer.FindGroup(group); return g == null ? 0f : volumeDb[g.index]; }
    public float GetLowpass(string group) { var g = audioMixer.FindGroup(group); return g == null ? AudioMixer.LOWPASS_OFF_HZ : lowpassHz[g.index]; }

    /// <summary>Moves the mixer to this snapshot over <paramref name="timeToReach"/> real seconds (0: at once).</summary>
    public void TransitionTo(float timeToReach) => audioMixer.TransitionToSnapshots(new[] { this }, new[] { 1f }, timeToReach);
}

/// <summary>
/// The software mixer's routing and state: a tree of groups, snapshots and exposed parameters. The
/// engine's main mixer (<see cref="main"/>) has the groups "Master" (root), "SFX", "UI", "Music" and
/// "FirstPerson" (under SFX), the snapshots "default" and "deaf" (SFX muffled and quieter), and the
/// exposed parameters "volume" (dB added on the master) and "pitch" (multiplies every playback rate).
/// Transitions run on real time, so they continue while the game is paused.
/// </summary>
public sealed class AudioMixer : Object
{
    public const float LOWPASS_OFF_HZ = 22000f;
    /// <summary>At or below this the master is cut to exact silence.</summary>
    public const float SILENCE_DB = -80f;

    readonly List<AudioMixerGroup> groups = new();
    readonly List<AudioMixerSnapshot> snapshots = new();
    readonly Dictionary<string, float> exposed = new(StringComparer.Ordinal);
    readonly HashSet<string> exposedNames = new(StringComparer.Ordinal);

    // Transition state.
    float[] fromVol = Array.Empty<float>(), fromPitch = Array.Empty<float>(), fromLp = Array.Empty<float>();
    float[] toVol = Array.Empty<float>(), toPitch = Array.Empty<float>(), toLp = Array.Empty<float>();
    float transitionTime, transitionElapsed;
    bool transitioning;

    public AudioMixerGroup master => groups[0];
    public IReadOnlyList<AudioMixerGroup> allGroups => groups;
    public IReadOnlyList<AudioMixerSnapshot> allSnapshots => snapshots;
    /// <summary>The snapshot last transitioned to (the target while a transition runs).</summary>
    public AudioMixerSnapshot? currentSnapshot { get; private set; }
    public bool isTransitioning => transitioning;

    public AudioMixer(string name, string masterName = "Master")
    {
        this.name = name;
        groups.Add(new AudioMixerGroup(this, masterName, null, 0));
        ExposeParameter("volume", 0f);
        ExposeParameter("pitch", 1f);
    }

    /// <summary>The engine's main mixer.</summary>
    public static AudioMixer main => Runtime.Current.audio.mainMixer;

    internal static AudioMixer CreateMain()
    {
        var m = new AudioMixer("Main");
        var sfx = m.AddGroup("SFX");
        m.AddGroup("UI");
        m.AddGroup("Music");
        m.AddGroup("FirstPerson", sfx);
        var def = m.AddSnapshot("default");
        m.AddSnapshot("deaf").Set("SFX", volumeDb: -12f, lowpassHz: 650f);
        m.TransitionToSnapshots(new[] { def }, new[] { 1f }, 0f);
        return m;
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        // Snapshots hold one value per group, so the group tree is fixed once the first snapshot exists.
        if (snapshots.Count > 0) throw new InvalidOperationException("add mixer groups before snapshots");
        var g = new AudioMixerGroup(this, name, parent ?? master, groups.Count);
        groups.Add(g);
        return g;
    }

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var s = new AudioMixerSnapshot(this, name, groups.Count);
        snapshots.Add(s);
        return s;
    }

    public void ExposeParameter(string name, float initial)
    {
        exposedNames.Add(name);
        exposed[name] = initial;
    }

    internal AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.name == name || g.path == name) return g;
        return null;
    }

    /// <summary>Groups whose path contains the given sub-path ("" or "Master" gives all).</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return groups.ToArray();
        var r = new List<AudioMixerGroup>();
        foreach (var g in groups)
        {
            string p = g.path;
            if (g.name == subPath || p == subPath || p.StartsWith(subPath + "/", StringComparison.Ordinal)
                || p.EndsWith("/" + subPath, StringComparison.Ordinal) || p.Contains("/" + subPath + "/", StringComparison.Ordinal))
                r.Add(g);
        }
        return r.ToArray();
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in snapshots) if (s.name == name) return s;
        return null;
    }

    /// <summary>Sets an exposed parameter; false (and no change) for a name that is not exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!exposedNames.Contains(name) || !float.IsFinite(value)) return false;
        exposed[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => exposed.TryGetValue(name, out value);

    /// <summary>Puts an exposed parameter back to its neutral value (0 dB, pitch 1).</summary>
    public bool ClearFloat(string name)
    {
        if (!exposedNames.Contains(name)) return false;
        exposed[name] = name == "pitch" ? 1f : 0f;
        return true;
    }

    internal float exposedVolumeDb => exposed.TryGetValue("volume", out var v) ? v : 0f;
    internal float exposedPitch => exposed.TryGetValue("pitch", out var p) ? Math.Max(0f, p) : 1f;

    /// <summary>Moves to the weighted blend of the snapshots over timeToReach real seconds.</summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] targets, float[] weights, float timeToReach)
    {
        if (targets == null || targets.Length == 0) return;
        int n = groups.Count;
        fromVol = groups.Select(g => g.volumeDb).ToArray();
        fromPitch = groups.Select(g => g.pitch).ToArray();
        fromLp = groups.Select(g => g.lowpassHz).ToArray();
        toVol = new float[n]; toPitch = new float[n]; toLp = new float[n];
        float wsum = 0f;
        for (int k = 0; k < targets.Length; k++) wsum += Math.Max(0f, k < weights.Length ? weights[k] : 0f);
        if (wsum <= 0f) { wsum = 1f; weights = new float[targets.Length]; weights[0] = 1f; }
        for (int k = 0; k < targets.Length; k++)
        {
            float w = Math.Max(0f, k < weights.Length ? weights[k] : 0f) / wsum;
            if (w == 0f) continue;
            var s = targets[k];
            for (int i = 0; i < n; i++)
            {
                toVol[i] += s.volumeDb[i] * w;
                toPitch[i] += s.pitch[i] * w;
                // Cut-offs blend on a log scale, as they are heard.
                toLp[i] += MathF.Log(Math.Max(10f, s.lowpassHz[i])) * w;
            }
        }
        for (int i = 0; i < n; i++) toLp[i] = MathF.Exp(toLp[i]);
        int best = 0;
        for (int k = 1; k < targets.Length; k++) if ((k < weights.Length ? weights[k] : 0) > weights[best]) best = k;
        currentSnapshot = targets[best];
        transitionTime = Math.Max(0f, timeToReach);
        transitionElapsed = 0f;
        transitioning = true;
        if (transitionTime <= 0f) Advance(0f);
    }

    /// <summary>Advances a running transition by dt real seconds.</summary>
    internal void Advance(float dt)
    {
        if (!transitioning) return;
        transitionElapsed += dt;
        float t = transitionTime <= 0f ? 1f : Math.Clamp(transitionElapsed / transitionTime, 0f, 1f);
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            g.volumeDb = fromVol[i] + (toVol[i] - fromVol[i]) * t;
            g.pitch = fromPitch[i] + (toPitch[i] - fromPitch[i]) * t;
            g.lowpassHz = MathF.Exp(MathF.Log(Math.Max(10f, fromLp[i])) + (MathF.Log(Math.Max(10f, toLp[i])) - MathF.Log(Math.Max(10f, fromLp[i]))) * t);
        }
        if (t >= 1f) transitioning = false;
    }

    internal static float DbToGain(float db) => db <= SILENCE_DB ? 0f : MathF.Pow(10f, db / 20f);
}

/*
 * Checks the audio mixer's playback length, looping, gains, panning, snapshots and output queue.
 * Each test calls Fresh first, then plays generated clips through sources. Sound is produced
 * either by calling Mix on an interleaved stereo buffer, which gives exact frame counts, or by
 * stepping the host, which mixes as game time passes. Results are read from the buffer, isPlaying,
 * lastPeak or the queue. Gain checks often mix twice and judge the second block, because gain
 * changes are ramped.
 */
namespace Skirmish.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Output frames per second; one 1/60 s host step is worth 735 frames.
    /// </summary>
    const int RATE = 44100;

    /// <summary>
    /// Objects made after this call join the new host, so a test with two hosts must choose between
    /// them with MakeCurrent.
    /// </summary>
    static (HeadlessHost host, AudioSystem audio) Fresh()
    {
        var host = new HeadlessHost();
        return (host, host.runtime.audio);
    }

    /// <summary>
    /// The clip lasts samples / frequency seconds: 4410 samples at 44100 Hz are 0.1 s. The pitch
    /// heard is hz, whatever the clip's rate.
    /// </summary>
    static AudioClip Tone(int samples, int frequency = RATE, float amp = 0.5f, float hz = 440f)
    {
        var pcm = new float[samples];
        for (int i = 0; i < samples; i++) pcm[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / frequency);
        return AudioClip.Create("tone", pcm, frequency);
    }

    /// <summary>
    /// A constant level has no phase, so an output sample is simply v times the gains applied to
    /// it, and tests can read a gain straight from the peak.
    /// </summary>
    static AudioClip Dc(int samples, int frequency = RATE, float v = 0.5f) => AudioClip.Create("dc", Enumerable.Repeat(v, samples).ToArray(), frequency);

    static AudioSource Source(string name = "src", Vector3? pos = null)
    {
        var go = new GameObject(name);
        if (pos is Vector3 p) go.transform.position = p;
        var s = go.AddComponent<AudioSource>();
        // Keeps a source silent until a test calls Play or PlayOneShot itself.
        s.playOnAwake = false;
        return s;
    }

    /// <summary>Number of stereo frames that carry sound after the last silent run is cut.</summary>
    static int SoundingFrames(float[] buf, int frames)
    {
        // Starting at -1 makes a silent buffer return 0. Only the last sounding frame matters, so
        // gaps inside the sound are counted as part of it.
        int last = -1;
        for (int f = 0; f < frames; f++) if (Math.Abs(buf[2 * f]) > 1e-6f || Math.Abs(buf[2 * f + 1]) > 1e-6f) last = f;
        return last + 1;
    }

    [Theory]
    [InlineData(1f, RATE, 4410)]      // a clip at the output rate lasts its own length
    [InlineData(2f, RATE, 2205)]      // pitch 2 halves it
    [InlineData(0.5f, RATE, 8820)]    // pitch 0.5 doubles it
    [InlineData(1f, 22050, 8820)]     // a 22050 Hz clip is resampled to twice as many output frames
    public void OneShotLengthFollowsPitchAndClipRate(float pitch, int clipRate, int expectedFrames)
    {
        var (_, audio) = Fresh();
        var s = Source();
        s.pitch = pitch;
        s.PlayOneShot(Dc(4410, clipRate));
        Assert.True(s.isPlaying);
        // 20000 frames exceed the longest case, 8820, so each clip runs out within this one Mix.
        var buf = new float[20000 * 2];
        audio.Mix(buf, 20000);
        // The length is 4410 * 44100 / clipRate / pitch; for the 22050 Hz clip that is 8820. One
        // frame either way is allowed for rounding at the end.
        Assert.InRange(SoundingFrames(buf, 20000), expectedFrames - 1, expectedFrames + 1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void LoopKeepsPlayingAndNonLoopStops()
    {
        var (host, audio) = Fresh();
        var loop = Source("loop");
        loop.clip = Tone(2000);
        loop.loop = true;
        loop.Play();
        var once = Source("once");
        once.clip = Tone(2000);
        once.Play();
        host.RunFor(1f);          // 44100 frames: the clip runs out 22 times over
        Assert.True(loop.isPlaying);
        Assert.False(once.isPlaying);
        Assert.True(audio.lastPeak > 0.1f, $"peak {audio.lastPeak}");
        loop.Stop();
        // lastPeak describes a finished mix, so the host must step after Stop before it can read
        // 0.
        host.Step(2);
        Assert.False(loop.isPlaying);
        Assert.Equal(0f, audio.lastPeak);
    }

    [Fact]
    public void WithoutSamplesPlaybackEndsAtTheSameFrameAndNothingIsHeard()
    {
        // Frame by frame, a clip played with no samples made stops exactly when a rendered one does.
        var (host, audio) = Fresh();
        var (silentHost, silent) = Fresh();
        silent.renderSamples = false;
        // The second Fresh left the silent host current. Without this switch the heard source
        // would join the wrong host, which the two source counts below would show.
        host.runtime.MakeCurrent();
        var heard = Source("heard");
        heard.pitch = 0.7f;
        heard.PlayOneShot(Tone(30000));
        silentHost.runtime.MakeCurrent();
        var quiet = Source("quiet");
        quiet.pitch = 0.7f;
        quiet.PlayOneShot(Tone(30000));
        Assert.Equal(1, audio.sourceCount);
        Assert.Equal(1, silent.sourceCount);
        int frames = 0;
        float loudest = 0f;
        // At pitch 0.7 the clip lasts 30000 / 0.7 = 42857 output frames, about 59 steps. The limit
        // of 200 keeps a source that never ends from hanging the test.
        while (heard.isPlaying && frames < 200)
        {
            host.Step();
            silentHost.Step();
            // Compared after each step, so a difference of a single frame in the stopping time
            // fails.
            Assert.Equal(heard.isPlaying, quiet.isPlaying);
            loudest = Math.Max(loudest, audio.lastPeak);
            frames++;
        }
        Assert.True(loudest > 0.1f, $"peak {loudest}");
        Assert.InRange(frames, 30, 199);
        Assert.False(quiet.isPlaying);
        Assert.Equal(0f, silent.lastPeak);
        Assert.Equal(0, silent.queuedFrames);
        Assert.True(audio.queuedFrames > 0);
        // Both systems count the same playback time, though the silent one has queued nothing.
        Assert.Equal(audio.framesMixed, silent.framesMixed);
    }

    [Fact]
    public void AttenuationFallsWithDistanceAndPansToTheSide()
    {
        var (_, audio) = Fresh();
        var lis = new GameObject("ears").AddComponent<AudioListener>();
        Assert.Same(lis, audio.activeListener);
        // Plays a constant clip from one position and returns the louder channel, read in the
        // middle of the second block. The source is destroyed at once so that the next measurement
        // does not hear it too.
        float Level(Vector3 pos, AudioRolloffMode mode, out float left, out float right)
        {
            var s = Source("s", pos);
            s.spatialBlend = 1f;
            s.rolloffMode = mode;
            s.minDistance = 1f;
            s.maxDistance = 50f;
            s.clip = Dc(RATE);
            s.loop = true;
            s.Play();
            var buf = new float[2000 * 2];
            audio.Mix(buf, 1000);   // settle the gain ramp
            audio.Mix(buf, 1000);
            left = buf[2 * 500]; right = buf[2 * 500 + 1];
            Object.DestroyImmediate(s.gameObject);
            return Math.Max(left, right);
        }
        float l2, r2;
        float near = Level(new Vector3(0, 0, 2), AudioRolloffMode.Logarithmic, out _, out _);
        float mid = Level(new Vector3(0, 0, 8), AudioRolloffMode.Logarithmic, out _, out _);
        float far = Level(new Vector3(0, 0, 32), AudioRolloffMode.Logarithmic, out _, out _);
        Assert.True(near > mid && mid > far && far > 0f, $"{near} {mid} {far}");
        // Gains are 1/2 at distance 2 and 1/8 at distance 8, a ratio of 4, compared to one
        // decimal.
        Assert.Equal(4f, near / mid, 1);                       // min/d roll-off: 4 times as far is a quarter
        Assert.Equal(0f, Level(new Vector3(0, 0, 60), AudioRolloffMode.Linear, out _, out _)); // linear reaches 0 past max
        Level(new Vector3(5, 0, 0), AudioRolloffMode.Logarithmic, out l2, out r2);
        Assert.True(r2 > 3f * l2, $"right {r2} left {l2}");      // a source on the right is louder on the right
        lis.transform.rotation = Quat.Euler(0, 180, 0);         // turn around: now it is on the left
        Level(new Vector3(5, 0, 0), AudioRolloffMode.Logarithmic, out l2, out r2);
        Assert.True(l2 > 3f * r2, $"right {r2} left {l2}");
    }

    [Fact]
    public void SnapshotTransitionReachesItsTargetInTheGivenTime()
    {
        var (host, audio) = Fresh();
        var mixer = AudioMixer.main;
        var sfx = mixer.FindMatchingGroups("SFX")[0];
        var deaf = mixer.FindSnapshot("deaf")!;
        var def = mixer.FindSnapshot("default")!;
        // Volumes are in decibels, so 0 means unchanged, not silent.
        Assert.Equal(0f, sfx.volume);
        float target = deaf.GetVolume("SFX");
        Assert.True(target < -6f && deaf.GetLowpass("SFX") < 2000f);   // quieter and muffled
        deaf.TransitionTo(0.7f);
        host.RunFor(0.35f);
        // The target is negative, so the factor 0.6 gives the lower bound: a target of -20 would
        // allow -12 to -8.
        Assert.InRange(sfx.volume, target * 0.6f, target * 0.4f);       // about half way
        Assert.True(mixer.isTransitioning);
        // Makes 0.72 s in total, a little past the 0.7 s transition so that frame rounding cannot
        // leave it unfinished.
        host.RunFor(0.37f);
        Assert.Equal(target, sfx.volume, 3);
        Assert.False(mixer.isTransitioning);
        Assert.Same(deaf, mixer.currentSnapshot);
        // Transitions run on real time: a paused game still comes back from deafness.
        Time.timeScale = 0f;
        def.TransitionTo(0.5f);
        // 36 steps are 0.6 s of real time, enough for the 0.5 s transition although game time
        // stands still.
        host.Step(36);
        Assert.Equal(0f, sfx.volume, 3);
        Assert.True(sfx.lowpassCutoff >= AudioMixer.LOWPASS_OFF_HZ - 1f);
    }

    /// <summary>
    /// A 4000 Hz tone lies well above the deaf snapshot's lowpass cutoff, so volume and filter
    /// together must cut it to under a tenth.
    /// </summary>
    [Fact]
    public void DeafSnapshotMuffles()
    {
        var (_, audio) = Fresh();
        var s = Source();
        s.clip = Tone(RATE, amp: 0.5f, hz: 4000f);
        s.loop = true;
        s.Play();
        var buf = new float[8000 * 2];
        // The first Mix lets gains and filter settle and the second overwrites it. Indices 4000 to
        // 15999 are 12000 samples of both channels, hence the divisor.
        float Rms() { audio.Mix(buf, 8000); audio.Mix(buf, 8000); double sum = 0; for (int i = 4000; i < 16000; i++) sum += buf[i] * buf[i]; return (float)Math.Sqrt(sum / 12000); }
        float clear = Rms();
        // A zero duration applies the snapshot without any host step, which this test never makes.
        AudioMixer.main.FindSnapshot("deaf")!.TransitionTo(0f);
        float deaf = Rms();
        Assert.True(deaf < clear * 0.1f, $"clear {clear} deaf {deaf}");
    }

    /// <summary>
    /// The clip's 0.5 is scaled by 10^(db / 20): -6.0206 dB is a factor of 0.5 and gives 0.25,
    /// while -80 dB leaves 0.00005, inside the last tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.01f)]
    [InlineData(-6.0206f, 0.25f, 0.01f)]
    [InlineData(-80f, 0f, 1e-4f)]           // the options' zero volume is silence
    public void ExposedVolumeInDecibels(float db, float expected, float tolerance)
    {
        var (_, audio) = Fresh();
        var s = Source();
        s.clip = Dc(RATE);
        s.loop = true;
        s.Play();
        Assert.True(AudioMixer.main.SetFloat("volume", db));
        Assert.True(AudioMixer.main.GetFloat("volume", out var back) && back == db);
        var buf = new float[2000 * 2];
        audio.Mix(buf, 1000);
        audio.Mix(buf, 1000);
        Assert.InRange(audio.lastPeak, expected - tolerance, expected + tolerance);
        Assert.False(AudioMixer.main.SetFloat("nonexistent", 1f));
    }

    [Fact]
    public void ExposedPitchScalesEverythingAndZeroFreezes()
    {
        var (_, audio) = Fresh();
        var s = Source();
        s.PlayOneShot(Dc(4410));
        AudioMixer.main.SetFloat("pitch", 0f);
        var buf = new float[10000 * 2];
        audio.Mix(buf, 10000);
        Assert.True(s.isPlaying);                 // paused game: nothing advances
        Assert.Equal(0f, audio.lastPeak);
        AudioMixer.main.SetFloat("pitch", 2f);
        audio.Mix(buf, 10000);
        // 4410 samples at double speed make 2205 frames, the whole clip, so the frozen block used
        // up none of it.
        Assert.InRange(SoundingFrames(buf, 10000), 2204, 2206);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void ListenerVolumeMuteAndDisabledSources()
    {
        var (_, audio) = Fresh();
        var s = Source();
        s.clip = Dc(RATE);
        s.loop = true;
        s.Play();
        var buf = new float[2000];
        AudioListener.volume = 0.5f;
        audio.Mix(buf, 1000); audio.Mix(buf, 1000);
        // The clip's 0.5 times the listener's 0.5.
        Assert.Equal(0.25f, audio.lastPeak, 3);
        s.mute = true;
        audio.Mix(buf, 1000); audio.Mix(buf, 1000);
        Assert.Equal(0f, audio.lastPeak);
        s.mute = false;
        s.enabled = false;                         // a disabled source stops
        Assert.False(s.isPlaying);
        audio.Mix(buf, 1000);
        Assert.Equal(0f, audio.lastPeak);
    }

    [Fact]
    public void PlayClipAtPointCleansUpAndUpdateFeedsTheOutputQueue()
    {
        var (host, audio) = Fresh();
        new GameObject("ears").AddComponent<AudioListener>();
        AudioSource.PlayClipAtPoint(Tone(4410), new Vector3(0, 0, 3));
        Assert.NotNull(GameObject.Find("One shot audio"));
        host.RunFor(0.5f);
        Assert.Null(GameObject.Find("One shot audio"));
        // Half a second is 22050 frames; the slack of 800 is a little over one step's 735.
        Assert.InRange(audio.queuedFrames, RATE / 2 - 800, RATE / 2 + 800);
        var outBuf = new float[1000 * 2];
        Assert.Equal(1000, audio.ReadOutput(outBuf, 1000));
    }

    [Fact]
    public void OutputGroupsRouteThroughTheirVolumes()
    {
        var (_, audio) = Fresh();
        var mixer = AudioMixer.main;
        var ui = mixer.FindMatchingGroups("UI")[0];
        var s = Source();
        s.outputAudioMixerGroup = ui;
        s.clip = Dc(RATE);
        s.loop = true;
        s.Play();
        mixer.FindSnapshot("deaf")!.TransitionTo(0f);   // deafness is on the SFX group: UI stays clear
        var buf = new float[2000];
        audio.Mix(buf, 1000); audio.Mix(buf, 1000);
        // The full 0.5 arrives, so neither the snapshot's volume nor its lowpass reached the UI
        // group.
        Assert.Equal(0.5f, audio.lastPeak, 3);
        // Looking up Master also returns groups with other names.
        Assert.Contains(mixer.FindMatchingGroups("Master"), g => g.name == "FirstPerson");
    }
}

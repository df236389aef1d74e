/*
 * Runs particle systems through a HeadlessHost and checks motion, expiry, emission rate and play
 * state. Automatic play is switched off before the first frame, so particles come only from the
 * Emit or Play call under test. Counts and positions are then read after a set simulated time.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class ParticleTests
{
    [Fact]
    public void Emitted_particle_moves_falls_and_expires()
    {
        var host = new HeadlessHost();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false; ps.main.gravityModifier = 1f;
        ps.emission.enabled = false;
        host.Step();
        ps.Emit(new ParticleSystem.EmitParams { position = new Vector3(0, 10, 0), velocity = new Vector3(2, 0, 0), startSize = 0.5f, startLifetime = 1f, startColor = Color.red });
        Assert.Equal(1, ps.particleCount);
        host.RunFor(0.5f);
        var p = ps.liveParticles[0];
        Assert.InRange(p.position.X, 0.9f, 1.1f);
        // Half a second of fall is 0.5 * 9.81 * 0.25, about 1.23 m, so Y is near 8.77; the margin
        // allows for stepping by frames.
        Assert.InRange(p.position.Y, 10f - 0.5f * 9.81f * 0.25f - 0.15f, 10f - 0.5f * 9.81f * 0.25f + 0.15f);
        Assert.Equal(0.5f, p.size);
        Assert.Equal(Color.red, p.color);
        host.RunFor(0.6f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_and_stop_reach_children_and_rate_emits()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("fx");
        var a = parent.AddComponent<ParticleSystem>();
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var b = child.AddComponent<ParticleSystem>();
        // A 10 s lifetime outlasts the test, so counts change by emission alone.
        foreach (var ps in new[] { a, b }) { ps.main.playOnAwake = false; ps.emission.rateOverTime = 20f; ps.main.startLifetime = 10f; }
        host.Step();
        Assert.False(a.isPlaying || b.isPlaying);
        a.Play();
        Assert.True(a.isPlaying && b.isPlaying);
        host.RunFor(1f);
        Assert.InRange(b.particleCount, 18, 22);
        a.Stop();
        Assert.False(b.isPlaying);
        int n = b.particleCount;
        host.RunFor(0.5f);
        // Stopping ends emission but keeps live particles.
        Assert.Equal(n, b.particleCount);
        a.Play(withChildren: false);
        Assert.True(a.isPlaying);
        Assert.False(b.isPlaying);
    }
}

using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>Where a match frame's time goes, by frame phase and in collections, for a given number of bots per team.</summary>
public static class ProfileMatch
{
    public static void Run(Action<string, double> report)
    {
        int perTeam = int.TryParse(Environment.GetEnvironmentVariable("SKIRMISH_BOTS_PER_TEAM"), out var n) ? n : 32;
        var m = HeadlessGame.Start(Environment.GetEnvironmentVariable("SKIRMISH_LEVEL") ?? "island", 1, StartOptions.WithBots(perTeam));
        m.RunUntil(40);
        var before = (double[])m.runtime.phaseSeconds.Clone();
        double physicsBefore = m.runtime.physicsSeconds;
        var gcBefore = GC.GetTotalPauseDuration();
        long allocatedBefore = GC.GetTotalAllocatedBytes();
        m.stats.Reset();
        m.RunUntil(70);
        int frames = m.stats.frames;
        for (int i = 0; i < before.Length; i++)
            report($"profile.ms_{(FramePhase)i}", (m.runtime.phaseSeconds[i] - before[i]) * 1000 / frames);
        report("profile.ms_physics_step", (m.runtime.physicsSeconds - physicsBefore) * 1000 / frames);
        report("profile.ms_frame_mean", m.stats.Mean);
        // Collections pause every phase; their share grows with what stays alive, not only with what is made.
        report("profile.ms_gc_pause", (GC.GetTotalPauseDuration() - gcBefore).TotalMilliseconds / frames);
        report("profile.kb_allocated_per_frame", (GC.GetTotalAllocatedBytes() - allocatedBefore) / 1024.0 / frames);
    }
}

using Skirmish.Content.Runs;

namespace Skirmish.Game.Tests.Match;

/// <summary>The frame figures of a run: mean and 99th percentile, from a histogram of fixed size.</summary>
public class FrameStatsTests
{
    [Theory]
    // frames 1, 2, ... n ms (then one slow frame) → mean, p99
    [InlineData(100, 0.0, 50.5, 99.0)]
    [InlineData(1000, 0.0, 500.5, 990.0)]
    [InlineData(99, 5000.0, (99 * 50.0 + 5000.0) / 100, 99.0)]
    [InlineData(1, 0.0, 1.0, 1.0)]
    public void Mean_and_p99_follow_the_frames(int n, double slowFrame, double mean, double p99)
    {
        var s = new FrameStats();
        for (int i = 1; i <= n; i++) s.Add(i);
        if (slowFrame > 0) s.Add(slowFrame);
        Assert.Equal(mean, s.Mean, 6);
        // to the width of a bin: a hundredth of a millisecond below 100 ms, a millisecond above
        Assert.InRange(s.P99, p99, p99 + (p99 < 100 ? 0.01 : 1.0));
    }

    [Fact]
    public void Reset_forgets_the_frames_and_a_run_without_frames_reads_zero()
    {
        var s = new FrameStats();
        Assert.Equal((0, 0.0, 0.0), (s.frames, s.Mean, s.P99));
        s.Add(40);
        s.Add(60);
        s.Reset();
        s.Add(2.5);
        Assert.Equal((1, 2.5), (s.frames, s.Mean));
        Assert.InRange(s.P99, 2.5, 2.51);
    }
}

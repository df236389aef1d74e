using System.Diagnostics;
using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// Simulation cost of whole headless matches on "island" for growing bot counts, measured over a
/// minute of play after the first spawn wave has brought everyone in.
/// </summary>
public static class MatchBench
{
    static readonly int[] TOTALS = { 32, 64, 128, 256 };
    const double WARMUP_SECONDS = 40, MEASURE_SECONDS = 60;

    public static void Run(Action<string, double> report)
    {
        var means = new Dictionary<int, double>();
        // A throw-away match first, so that compiling the game's code does not land on the first figure.
        HeadlessGame.Start("island", 2, StartOptions.WithBots(16)).RunUntil(WARMUP_SECONDS);
        foreach (int total in TOTALS)
        {
            var m = HeadlessGame.Start("island", 1, StartOptions.WithBots(total / 2));
            m.RunUntil(WARMUP_SECONDS);
            m.stats.Reset();
            var wall = Stopwatch.StartNew();
            m.RunUntil(WARMUP_SECONDS + MEASURE_SECONDS);
            double seconds = wall.Elapsed.TotalSeconds;
            means[total] = m.stats.Mean;
            report($"match.ms_mean_{total}", m.stats.Mean);
            report($"match.ms_p99_{total}", m.stats.P99);
            if (total == 64) report("match.realtime_factor_64", MEASURE_SECONDS / seconds);
        }
        report("match.growth_exponent", Math.Log(means[256] / means[64]) / Math.Log(4.0));
    }
}

using System.Diagnostics;
using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// Simulation cost of whole headless matches on "island" for growing bot counts, measured over five
/// minutes of play after the first spawn wave has brought everyone in. The victory score is out of
/// reach, so every match plays the whole five minutes (a match that ended early would measure the
/// menu). The growth exponent is the slope of cost against bots from 64 to 512 on a log-log scale
/// (1: linear).
/// </summary>
public static class MatchBench
{
    static readonly int[] TOTALS = { 64, 128, 256, 512 };
    const double WARMUP_SECONDS = 40, MEASURE_SECONDS = 300;
    const int OUT_OF_REACH = 100000;

    static StartOptions Match(int total) => new(match: MatchSettings.PerTeam(total / 2) with { victoryPoints = OUT_OF_REACH });

    public static void Run(Action<string, double> report)
    {
        var means = new Dictionary<int, double>();
        // A throw-away match first, so that compiling the game's code does not land on the first figure.
        HeadlessGame.Start("island", 2, StartOptions.WithBots(16)).RunUntil(WARMUP_SECONDS);
        foreach (int total in TOTALS)
        {
            var m = HeadlessGame.Start("island", 1, Match(total));
            m.RunUntil(WARMUP_SECONDS);
            // The bots of this match, counted by its registry (the player is not one of them).
            report($"match.bots_{total}", ActorManager.instance?.actors?.Count(a => Object.IsAlive(a) && a.aiControlled) ?? 0);
            m.stats.Reset();
            var wall = Stopwatch.StartNew();
            m.RunUntil(WARMUP_SECONDS + MEASURE_SECONDS);
            double seconds = wall.Elapsed.TotalSeconds;
            means[total] = m.stats.Mean;
            report($"match.ms_mean_{total}", m.stats.Mean);
            report($"match.ms_p99_{total}", m.stats.P99);
            if (total == 64) report("match.realtime_factor_64", MEASURE_SECONDS / seconds);
            m.End();
        }
        report("match.growth_exponent", Math.Log(means[512] / means[64]) / Math.Log(8.0));
    }
}

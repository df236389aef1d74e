using System.Text.Json;
using System.Text.Json.Nodes;
using Skirmish.Content;
using Skirmish.Tests;

namespace Skirmish.Game.Tests.Match;

/// <summary>Whole headless matches: they run clean and repeat exactly for the same seed, also in another process.</summary>
public class WholeMatchTests
{
    static string Comparable(Dictionary<string, object?> report)
    {
        foreach (var k in HeadlessMatch.MACHINE_FIGURES) report.Remove(k);
        return JsonSerializer.Serialize(report);
    }

    [Theory]
    [InlineData("island")]
    [InlineData("dustbowl")]
    public void SameSeedAndLevelGiveTheSameReport(string level)
    {
        string Run()
        {
            var m = HeadlessMatch.Start(level, 7, new StartOptions(botsPerTeam: 8));
            m.RunUntil(75);
            var r = m.Report();
            Assert.Equal(0, r["exceptions"]);
            return Comparable(r);
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }

    /// <summary>
    /// The desktop program run twice at once, as two processes, on one seed: hash codes, thread timing and
    /// anything else that differs between processes must not change the match. 240 game seconds reach past
    /// the first ragdolls and explosions, where such differences used to show.
    /// </summary>
    [Fact]
    public async Task TwoProcessesOnOneSeedGiveTheSameReport()
    {
        var root = DesktopRun.FindRoot();
        Assert.NotNull(root);
        var exe = DesktopRun.Build(root!);
        var dir = Path.Combine(Path.GetTempPath(), "skirmish-repeat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string Run(int i)
            {
                var report = Path.Combine(dir, $"r{i}.json");
                int code = DesktopRun.Run(exe, $"--headless --level island --seed 4411 --duration 240 --report \"{report}\"", root!, 600, out var log);
                Assert.True(code == 0, $"run {i} exited with {code}:\n{log}");
                var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
                Assert.Equal(240.0, (double)r["gameSeconds"]!);
                Assert.Equal(0, (int)r["exceptions"]!);
                foreach (var k in HeadlessMatch.MACHINE_FIGURES) r.Remove(k);
                return r.ToJsonString();
            }
            var runs = await Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(2)));
            Assert.Equal(runs[0], runs[1]);
        }
        finally { Directory.Delete(dir, true); }
    }
}

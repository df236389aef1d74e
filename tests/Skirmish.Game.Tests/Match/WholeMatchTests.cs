using System.Text.Json;
using Skirmish.Content;
using Skirmish.Content.Runs;

namespace Skirmish.Game.Tests.Match;

/// <summary>Whole headless matches: they run clean and repeat exactly for the same seed.</summary>
public class WholeMatchTests
{
    static string Comparable(Dictionary<string, object?> report)
    {
        foreach (var k in RunReport.MACHINE_FIGURES) report.Remove(k);
        return JsonSerializer.Serialize(report);
    }

    [Theory]
    [InlineData("island")]
    [InlineData("dustbowl")]
    public void SameSeedAndLevelGiveTheSameReport(string level)
    {
        string Run()
        {
            var m = HeadlessGame.Start(level, 7, StartOptions.WithBots(8));
            m.RunUntil(75);
            var r = m.Report();
            Assert.Equal(0, r["exceptions"]);
            return Comparable(r);
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }
}

/*
 * Plays headless matches one after another in the same process and compares them, by serialised
 * report for equal seeds and by registry and bot counts for different settings.
 */
using System.Text.Json;
using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Game.Battle;

namespace Skirmish.Game.Tests.Match;

/// <summary>Whole headless matches: they run clean and repeat exactly for the same seed.</summary>
public class WholeMatchTests
{
    /// <summary>
    /// The machine figures are removed from the caller's own dictionary, so read anything needed
    /// from them before this call.
    /// </summary>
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
            using var m = HeadlessGame.Start(level, 7, StartOptions.WithBots(8));
            m.RunUntil(75);
            var r = m.Report();
            Assert.Equal(0, r["exceptions"]);
            return Comparable(r);
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_second_match_in_the_same_process_is_made_afresh_with_its_own_settings()
    {
        // This match is not disposed, so the second Start has to take over from one that is still
        // there.
        var first = HeadlessGame.Start("island", 1, StartOptions.WithBots(6));
        first.RunUntil(2);
        var firstRegistry = ActorManager.instance;
        using var second = HeadlessGame.Start("island", 1, StartOptions.WithBots(3));
        second.RunUntil(2);
        Assert.NotSame(firstRegistry, ActorManager.instance);
        // The variable still holds its reference; the assertion goes through the object's
        // conversion to bool, which must now give false.
        Assert.False(firstRegistry);
        var bots = (Dictionary<string, int>)second.Report()["bots"]!;
        Assert.Equal((3, 3), (bots["blue"], bots["red"]));
        Assert.Equal(0, second.Report()["exceptions"]);
    }
}

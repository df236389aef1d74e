using Skirmish.Content.Runs;
using Skirmish.Content.Levels;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;

namespace Skirmish.Game.Tests.Range;

/// <summary>The firing range as a whole headless match: its bots hit every target, less often the farther it stands.</summary>
public class FiringRangeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Bots_hit_the_targets_at_25_50_and_100_m_less_often_with_range(int seed)
    {
        using var m = HeadlessGame.Start(RangeLevel.NAME, seed);
        m.RunUntil(60);
        var r = m.Report();
        Assert.Equal(0, r["exceptions"]);

        var hits = Assert.IsType<Dictionary<string, int>>(r["forcedTargetHits"]);
        int near = hits[RangeLevel.TargetName(25f)], middle = hits[RangeLevel.TargetName(50f)], far = hits[RangeLevel.TargetName(100f)];
        Assert.True(near > middle && middle > far && far > 0, $"hits at 25, 50, 100 m: {near}, {middle}, {far}");

        // The targets took all that and stand as they were; the blue bots were shared out over the lanes.
        foreach (var t in Object.FindObjectsOfType<ForcedAiTarget>())
        {
            Assert.False(t.dead);
            Assert.Contains(t, ActorManager.AliveActorsOnTeam(t.team));
        }
        var perLane = new int[RangeLevel.TARGET_RANGES.Length];
        foreach (var a in ActorManager.AliveActorsOnTeam(0))
            perLane[(int)MathF.Round(a.Position().X / RangeLevel.LANE_WIDTH) + 1]++;
        Assert.True(perLane.Max() - perLane.Min() <= 1, string.Join(", ", perLane));
    }
}

using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Tests.Battle;

/// <summary>A whole headless match start on the island, as the desktop program runs it with --level island.</summary>
public class IslandMatchTests : BattleFixture
{
    public IslandMatchTests() : base(seed: 1) => host.frameStep = 1f / 60f;

    [Fact]
    public void The_island_fills_both_teams_with_16_dead_bots_and_the_waves_bring_them_all_to_their_teams_points()
    {
        GameContent.Install(StartOptions.WithBots(16));
        host.runtime.LoadSceneNow(SceneManager.IndexOf("island"));

        var game = GameManager.instance;
        var registry = ActorManager.instance;
        Assert.NotNull(game);
        Assert.NotNull(registry);
        Assert.True(game!.ingame);
        host.RunFor(1f);
        var bots = registry.actors!.Where(a => a.aiControlled).ToList();
        Assert.Equal(16, bots.Count(b => b.team == Team.BLUE));
        Assert.Equal(16, bots.Count(b => b.team == Team.RED));
        Assert.All(bots, b => Assert.True(b.dead));

        // The first wave that may bring them back comes after max(spawnTime, 10) + 6 s.
        float firstSpawn = Mathf.Max(registry.spawnTime, ActorManager.AI_MAX_FIRST_SPAWN_TIME) + ActorManager.MIN_DEAD_TIME;
        host.RunFor(firstSpawn - 1.5f);
        Assert.All(bots, b => Assert.True(b.dead));
        // Stop in the frame of the wave: the soldiers stand where they were placed, before their first step.
        // (The player may come in on a wave of its own; only the bots count here.)
        host.RunFor(registry.spawnTime + 1f, () => bots.Any(b => !b.dead));

        Assert.Equal(16, ActorManager.AliveActorsOnTeam(Team.BLUE).Count(a => a.aiControlled));
        Assert.Equal(16, ActorManager.AliveActorsOnTeam(Team.RED).Count(a => a.aiControlled));
        int playerSpawns = registry.player != null && !registry.player.dead ? 1 : 0;
        Assert.Equal(16 + playerSpawns, MatchStats.Spawns(Team.BLUE));
        Assert.Equal(16, MatchStats.Spawns(Team.RED));
        // Each stands on one of the exact spawn positions of a point its team owns.
        foreach (var b in bots)
        {
            var spots = registry.spawnPoints.Where(p => p.owner == b.team && p.spawnpointContainer)
                .SelectMany(p => Enumerable.Range(0, p.spawnpointContainer!.childCount).Select(i => p.spawnpointContainer.GetChild(i).position));
            float nearest = spots.Min(s => Vector3.Distance(s, b.Position()));
            Assert.True(nearest < 0.01f, $"{b.name} of team {b.team} is {nearest} m from its team's spawn positions");
        }
        host.RunFor(10f);
        Assert.Equal(32, bots.Count(b => !b.dead));
        Assert.Equal(0, host.runtime.exceptionCount);

        var report = new Dictionary<string, object?>();
        GameContent.AddReportFigures(report);
        Assert.Equal("island", report["level"]);
        var owners = Assert.IsType<List<Dictionary<string, object>>>(report["finalOwners"]);
        Assert.Equal(registry.spawnPoints.Length, owners.Count);
    }
}

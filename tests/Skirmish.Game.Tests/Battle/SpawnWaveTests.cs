/*
 * Tests when the battle's spawn waves bring bots in, which bots they leave out, and how bots that
 * come in together are split into squads. The timing tests go through StartMatch, which sets up
 * one blue and one red point and a manager, and then step the clock with RunUntil to one frame
 * before a wave and onto it. Times are relative to Now as read straight after StartMatch, because
 * the wave schedule counts from there. The squad tests need no match: they call the static methods
 * of ActorManager directly.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Battle;

/// <summary>
/// Bots only exist once StartMatch has run, so each match test calls it first and then looks them
/// up through Bots.
/// </summary>
public class SpawnWaveTests : BattleFixture
{
    /// <summary>Starts a match with bots that all ask for one blue point; returns the point.</summary>
    SpawnPoint StartMatch(float spawnTime, int blueBots, int redBots)
    {
        var point = CreateSpawnPoint("Base", new Vector3(10f, 0f, 0f), Team.BLUE);
        var red = CreateSpawnPoint("Red base", new Vector3(-10f, 0f, 0f), Team.RED);
        host.Step();
        var template = BotTemplate(() => point);
        // The manager creates its bots within this call, so the loop below already finds them and
        // can redirect the red ones before any wave ticks.
        CreateManager(spawnTime, blueBots, redBots, template);
        // Red bots spawn at their own point: a bot's choice follows its team.
        foreach (var a in Bots())
            if (a.team == Team.RED) Controller(a).spawnChoice = () => red;
        return point;
    }

    static List<Actor> Bots() => Object.FindObjectsOfType<Actor>();

    [Theory]
    // Waves tick 1 s after the start and then every spawnTime; a new bot may first come back once
    // max(spawnTime, 10) + 6 s have passed, strictly, so a wave falling exactly on that time brings nobody.
    [InlineData(3f, 19f)]
    [InlineData(10f, 21f)]
    [InlineData(20f, 41f)]
    public void New_bots_first_spawn_with_the_first_wave_strictly_after_their_wait_plus_six_seconds(float spawnTime, float firstSpawn)
    {
        // With spawnTime 3 the wait is 10 + 6 = 16; waves fall at 1, 4, 7, 10, 13, 16 and 19, and
        // 16 is not strictly later, so 19 it is. With 10 the waves are 1, 11 and 21, so 21. With
        // 20 the wait is 26 and the waves are 1, 21 and 41, so 41.
        StartMatch(spawnTime, blueBots: 3, redBots: 2);
        float start = Now;
        var bots = Bots();
        Assert.Equal(5, bots.Count);
        Assert.All(bots, b => Assert.True(b.dead));

        // Checking one frame early as well pins the spawn to this wave; the later check alone
        // would also pass for bots that came in too soon.
        RunUntil(start + firstSpawn - FRAME);
        Assert.All(bots, b => Assert.True(b.dead));
        RunUntil(start + firstSpawn);
        Assert.All(bots, b => Assert.False(b.dead));
        Assert.Equal(3, ActorManager.AliveActorsOnTeam(Team.BLUE).Count);
        Assert.Equal(2, ActorManager.AliveActorsOnTeam(Team.RED).Count);
        Assert.Equal(3, MatchStats.Spawns(Team.BLUE));
        Assert.Equal(2, MatchStats.Bots(Team.RED));
    }

    [Fact]
    public void A_killed_bot_returns_with_the_first_wave_strictly_later_than_six_seconds_while_its_team_owns_a_point()
    {
        var point = StartMatch(spawnTime: 4f, blueBots: 1, redBots: 0);
        float start = Now;
        var bot = Bots()[0];
        RunUntil(start + 17f); // waves at 1, 5, 9, 13, 17: first spawn at 17 (10 + 6 = 16 < 17)
        Assert.False(bot.dead);

        // Killed at 19: 19 + 6 = 25 is a wave tick, so it must wait for 29.
        RunUntil(start + 19f);
        Assert.True(bot.Damage(500f, 0f, false, bot.Position(), Vector3.UnitZ, Vector3.Zero));
        Assert.True(bot.dead);
        Assert.Empty(ActorManager.AliveActorsOnTeam(Team.BLUE));

        // The template's choice returns the blue point whoever owns it. This one asks by team, so
        // it offers nothing while the team owns no point.
        Controller(bot).spawnChoice = () => ActorManager.RandomSpawnPointForTeam(Team.BLUE);
        RunUntil(start + 25f);
        Assert.True(bot.dead);

        // Then the team loses its point: the wave at 29 offers nothing, the bot stays dead.
        point.owner = Team.RED;
        RunUntil(start + 29f);
        Assert.True(bot.dead);

        // The point comes back just after the wave at 29 has passed, so the bot has to wait for
        // the next tick, 29 + 4 = 33.
        point.owner = Team.BLUE;
        RunUntil(start + 33f - FRAME);
        Assert.True(bot.dead);
        RunUntil(start + 33f);
        Assert.False(bot.dead);
        Assert.Equal(1, MatchStats.Deaths(Team.BLUE));
        Assert.Equal(2, MatchStats.Spawns(Team.BLUE));
    }

    [Fact]
    public void A_team_without_bots_gets_none_and_the_fill_ratio_spreads_the_others_over_the_reduced_rate_period()
    {
        StartMatch(spawnTime: 10f, blueBots: 0, redBots: 4);
        var bots = Bots();
        Assert.Equal(4, bots.Count);
        Assert.All(bots, b => Assert.Equal(Team.RED, b.team));
        // Four bots get phases 0.05 apart, starting at 0. They are sorted first, so the order in
        // which the bots are found does not matter.
        Assert.Equal(new[] { 0f, 0.05f, 0.1f, 0.15f }, bots.Select(b => b.lqUpdatePhase).Order().ToArray());
        Assert.Equal(0, MatchStats.Bots(Team.BLUE));
    }

    [Fact]
    public void Loading_a_level_stops_the_old_match_wave_and_drops_its_soldiers()
    {
        SceneManager.SetBuildList([new SceneDef("a", () => { }), new SceneDef("b", () => { })]);
        StartMatch(spawnTime: 1f, blueBots: 2, redBots: 0);
        // The manager has to outlive the scene change, so that the checks below see it stop its
        // own wave instead of being destroyed with the level.
        DontDestroyOnLoad(manager.gameObject);
        host.Step();
        // Shows that the wave is running beforehand; without this the later check could pass on a
        // manager that never started one.
        Assert.True(manager.IsInvoking("SpawnWave"));
        host.runtime.LoadSceneNow(1);
        Assert.Null(manager.actors);
        Assert.False(manager.IsInvoking("SpawnWave"));
    }

    static void DontDestroyOnLoad(GameObject go) => Object.DontDestroyOnLoad(go);

    [Theory]
    // Drawn sizes in order, then the squads formed from five bots: (members, readiness delay).
    [InlineData(new[] { 2, 4 }, new[] { 2, 3 }, new[] { 0f, 0.3f })]
    [InlineData(new[] { 5, 5 }, new[] { 5 }, new[] { 0f })]
    [InlineData(new[] { 2, 2, 2 }, new[] { 2, 2, 1 }, new[] { 0f, 0.3f, 0.6f })]
    public void Bots_spawning_together_are_split_into_squads_of_the_drawn_sizes(int[] sizes, int[] members, float[] delays)
    {
        // The extra twos keep Dequeue from throwing on an empty queue if more sizes are drawn than
        // the case lists. For sizes 2 and 4 the first squad takes two bots and the second only the
        // three that are left; each further squad is ready 0.3 later.
        var draws = new Queue<int>(sizes.Concat(Enumerable.Repeat(2, 5)));
        var squads = new List<(List<string> members, float delay)>();
        ActorManager.FormSquads(["a", "b", "c", "d", "e"], draws.Dequeue, (m, d) => squads.Add((m, d)));
        Assert.Equal(members, squads.Select(s => s.members.Count).ToArray());
        Assert.Equal(delays, squads.Select(s => s.delay).ToArray(), new FloatComparer());
        // Joined again, the squads give the bots in their first order, so nobody is lost, doubled
        // or moved.
        Assert.Equal(["a", "b", "c", "d", "e"], squads.SelectMany(s => s.members).ToArray());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void Squad_sizes_lie_between_two_and_the_points_largest_and_favour_small_ones(int maxSquadSize)
    {
        // Has a slot for each size from 0 to one above the largest, so a draw that is off by one
        // is counted and reported by the next check instead of running past the array.
        var counts = new int[maxSquadSize + 2];
        for (int i = 0; i < 4000; i++) counts[ActorManager.DrawSquadSize(maxSquadSize)]++;
        Assert.Equal(0, counts[0] + counts[1] + counts[maxSquadSize + 1]);
        // Compares neighbouring sizes over 4000 random draws. For a largest size of 2 the loop has
        // nothing to compare, and only the check below applies.
        for (int s = 2; s < maxSquadSize; s++) Assert.True(counts[s] > counts[s + 1], $"size {s} drawn {counts[s]} times, {s + 1} {counts[s + 1]} times");
        Assert.True(counts[maxSquadSize] > 0);
    }

    sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}

/*
 * Checks that chosen match settings end up in the game manager and the actor registry when a
 * battle level loads, and that a scene with another mark starts no match. The constructor
 * registers the managers template and a four-scene build list, and the LevelTester in each built
 * scene brings the managers in. A test either sets GameManager.matchSettings before loading a
 * scene by index, or lets StartMatch do both.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Tests.Battle;

/// <summary>
/// The match settings the menu or the command line chooses reach the managers in one place, when a scene
/// marked as a battle level has loaded; other scenes start nothing, wherever they stand in the build list.
/// </summary>
public class MatchSettingsTests : BattleFixture
{
    public MatchSettingsTests()
    {
        Resources.Register(ManagersTemplate(BotTemplate(() => null)));
        SceneManager.SetBuildList([
            new SceneDef("intro", () => { }),
            new SceneDef("menu", Build),
            new SceneDef("battle", Build, GameManager.BATTLE_SCENE),
            new SceneDef("sample", Build, "sample"),
        ]);
    }

    static void Build()
    {
        new GameObject("Tester").AddComponent<LevelTester>();
        CreateSpawnPoint("Base", Vector3.Zero, Team.BLUE);
    }

    public override void Dispose()
    {
        Resources.Unregister(LevelTester.MANAGERS_TEMPLATE);
        base.Dispose();
    }

    [Fact]
    public void The_chosen_settings_are_written_into_the_managers_when_the_battle_level_starts()
    {
        GameManager.matchSettings = new MatchSettings("battle", bots: 7, balance: 0.3f, victoryPoints: 150, respawnTime: 6f,
            assault: true, reverse: true, night: true, noVehicles: true);
        host.runtime.LoadSceneNow(2);
        var game = GameManager.instance!;
        var registry = ActorManager.instance!;
        Assert.True(game.ingame);
        Assert.True(game.assaultMode && game.reverseMode && game.nightMode && game.noVehicles);
        Assert.Equal(150, game.victoryPoints);
        Assert.Equal(6f, registry.spawnTime);
        // Balance is red's share of the bots: 7 × 0.3 = 2.1 gives red 2, and blue gets the other
        // 5.
        Assert.Equal((5, 2), (registry.team0Bots, registry.team1Bots));
        host.Step();
        Assert.Equal(7, registry.actors!.Count);
        Assert.Equal(2, registry.actors.Count(a => a.team == Team.RED));
    }

    [Fact]
    public void The_menus_one_call_loads_the_level_of_the_settings_and_starts_it_with_them()
    {
        host.runtime.LoadSceneNow(1);
        GameManager.StartMatch(new MatchSettings("battle", bots: 4, respawnTime: 0.01f));
        // The level is checked only after a step, which gives the load requested by StartMatch a
        // frame to happen in.
        host.Step();
        Assert.Equal("battle", SceneManager.GetActiveScene().name);
        Assert.True(GameManager.instance!.ingame);
        Assert.Equal((2, 2), (ActorManager.instance!.team0Bots, ActorManager.instance.team1Bots));
        // The requested 0.01 s is below the shortest allowed wave interval, so the registry holds
        // that minimum instead.
        Assert.Equal(ActorManager.MIN_SPAWN_TIME, ActorManager.instance.spawnTime);
    }

    [Fact]
    public void A_scene_not_marked_as_a_battle_level_starts_no_match_wherever_it_stands()
    {
        GameManager.matchSettings = MatchSettings.PerTeam(5);
        host.runtime.LoadSceneNow(3);
        var game = GameManager.instance!;
        Assert.False(game.ingame);
        Assert.Null(ActorManager.instance!.actors);
        Assert.False(ActorManager.instance.IsInvoking("SpawnWave"));
        // The settings asked for 5 bots per team, so a count of 3 shows they were not written into
        // the registry.
        Assert.Equal(3, ActorManager.instance.team0Bots);
    }
}

/*
 * Plays two simulated minutes of battle at 30 frames a second with a fixed random seed, then
 * judges the match by its totals. The scene is wired first: ground, two linked spawn points, the
 * arsenal, and an ActorManager that gets its bot template and team sizes before StartGame. The
 * thresholds are low floors, so the test asks whether the fight happens, not who wins it.
 */
using Skirmish.Content.Arsenal;
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>
/// A small headless match: two squads of stand-in bots with arsenal loadouts, two facing spawn points on
/// open ground. Soldiers must shoot, hit, kill, throw grenades that explode, and resupply from crates.
/// </summary>
public class SkirmishTests
{
    static Template BotTemplate() => new("Test bot", () =>
    {
        var go = new GameObject("Bot");
        // Kept inactive while it is put together, so that Awake runs only when the actor, its
        // controller and the body are in place.
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var controller = go.AddComponent<StandInController>();
        controller.actor = actor;
        controller.projectToGround = false;
        actor.controller = controller;
        actor.autoMoveActor = true;
        TestSoldier.AddBody(go, actor);
        go.SetActive(true);
        return go;
    });

    [Fact]
    public void StandInBotsFightWithTheArsenal()
    {
        var host = new HeadlessHost(frameStep: 1f / 30f);
        Random.InitState(3);
        OptionsUi.GetOptions().autoReload = true;
        var ground = new GameObject("Ground");
        // Sunk by half the box's 1 m thickness, which puts the walking surface at y 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var blue = new GameObject("Blue base").AddComponent<SpawnPoint>();
        blue.transform.position = new Vector3(0f, 0f, -14f);
        blue.owner = 0;
        var red = new GameObject("Red base").AddComponent<SpawnPoint>();
        red.transform.position = new Vector3(0f, 0f, 14f);
        red.owner = 1;
        blue.adjacentSpawnPoints.Add(red);
        red.adjacentSpawnPoints.Add(blue);

        var managers = new GameObject("_Managers");
        Arsenal.Create(managers.transform);
        var registry = managers.AddComponent<ActorManager>();
        registry.actorTemplate = BotTemplate();
        registry.team0Bots = 6;
        registry.team1Bots = 6;
        registry.spawnTime = 3f;
        registry.StartGame();

        host.RunFor(120f);
        // The world is cleared before the checks, so that a failing one leaves no soldiers behind;
        // the counters are static and stay readable.
        WeaponWorld.Clear(host);

        Assert.True(WeaponStats.shotsFired > 100, $"shots {WeaponStats.shotsFired}");
        Assert.True(WeaponStats.projectileHits > 10, $"hits {WeaponStats.projectileHits}");
        Assert.True(MatchStats.Deaths(0) + MatchStats.Deaths(1) > 3, $"deaths {MatchStats.Deaths(0)} + {MatchStats.Deaths(1)}");
        Assert.True(WeaponStats.explosions > 0, "no explosion");
        Assert.True(WeaponStats.crateResupplies + WeaponStats.crateHeals > 0, "no crate resupplied anyone");
        // The runtime counts exceptions thrown during the run, so without this check they could
        // pass unnoticed.
        Assert.Equal(0, host.runtime.exceptionCount);
    }
}

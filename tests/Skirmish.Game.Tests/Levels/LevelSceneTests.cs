using Skirmish.Content.Samples;
using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Content.Levels;
using Skirmish.Content.Templates;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Levels;

/// <summary>The battle levels as scenes: loaded headless, with their physics, cameras, lights and graphs.</summary>
public class LevelSceneTests : BattleFixture
{
    public LevelSceneTests()
    {
        host.frameStep = 1f / 30f;
        GameContent.Install();
    }

    public override void Dispose()
    {
        base.Dispose();
        // The command-line options are process-wide: later tests must not inherit this one's bot count.
        GameContent.Install();
    }

    LevelLayout Load(string level)
    {
        int index = SceneManager.IndexOf(level);
        Assert.True(index >= 2, $"{level} is at build index {index}");
        host.runtime.LoadSceneNow(index);
        host.Step();
        return LevelCatalog.Get(level);
    }

    [Fact]
    public void The_build_list_has_the_menus_then_the_battle_levels_then_the_test_scene()
    {
        var names = GameContent.SceneNames().ToList();
        Assert.Equal("intro", names[0]);
        Assert.Equal("menu", names[1]);
        Assert.Equal(new[] { IslandLevel.NAME, DustbowlLevel.NAME }, names.Skip(2).Take(2));
        Assert.True(names.IndexOf(TestScene.NAME) > names.IndexOf(DustbowlLevel.NAME));
    }

    [Theory]
    [InlineData("island", 0f)]
    [InlineData("dustbowl", 0f)]
    public void A_level_loads_with_its_ground_water_cameras_lights_and_graphs(string level, float water)
    {
        WaterLevel.height = 123f;
        var L = Load(level);
        Assert.NotNull(GameManager.instance);
        Assert.True(GameManager.instance!.ingame);
        Assert.Equal(L.points.Count, ActorManager.instance!.spawnPoints.Length);
        // The island's water object sets the height to its own; without one it stays what it was (0 in a fresh run).
        if (L.waterHeight.HasValue) Assert.Equal(water, WaterLevel.height);
        else Assert.Null(Object.FindObjectOfType<WaterLevel>());

        // Spawn positions stand on the physics ground (the level's colliders on layer 0).
        foreach (var p in L.points)
            foreach (var s in p.spawnPositions.Take(3))
            {
                Assert.True(Physics.Raycast(s + Vector3.UnitY * 5f, Vector3.down, out var hit, 20f, 1), $"{p.name}: no ground under {s}");
                Assert.Equal(s.Y, hit.point.Y, 1);
            }
        // The solid blocks collide: a level ray towards the middle of a wall hits it.
        var wall = L.blocks.First(b => b.solid && b.role == BlockRole.Wall);
        var fwd = Vector3.Transform(Vector3.UnitX, wall.rotation);
        var from = wall.center + fwd * 4f;
        Assert.True(Physics.Raycast(from, -fwd, out var wh, 8f, 1));
        Assert.InRange(wh.distance, 3.5f, 4f);

        var bounds = GameObject.Find("LevelBounds")!;
        Assert.Equal(L.boundsSize, bounds.transform.localScale);
        Assert.NotNull(GameObject.Find("SceneryCamera")!.GetComponent<Camera>());
        var minimap = GameObject.Find("MinimapCamera")!.GetComponent<Camera>()!;
        Assert.True(minimap.orthographic);
        Assert.True(minimap.orthographicSize * 2f >= MathF.Max(L.boundsSize.X, L.boundsSize.Z) - 1f);
        var lighting = GameObject.Find("Lighting")!.transform;
        Assert.True(lighting.Find("Day")!.gameObject.activeSelf);
        Assert.False(lighting.Find("Night")!.gameObject.activeSelf);
        Assert.NotNull(RenderSettings.skybox);

        var nav = host.runtime.navigation;
        Assert.True(nav.GetGraph(NavigationSystem.GRAPH_INFANTRY)!.NodeCount > 1000);
        Assert.True(nav.GetGraph(NavigationSystem.GRAPH_CAR)!.NodeCount > 100);
        Assert.Equal(L.waterHeight.HasValue, nav.GetGraph(NavigationSystem.GRAPH_BOAT)!.NodeCount > 0);

        // Every point object holds its spawn positions as the children of its containers.
        foreach (var p in L.points)
        {
            var go = GameObject.Find(p.name)!;
            Assert.Equal(p.spawnPositions.Count, go.transform.Find("Spawn Positions")!.childCount);
            if (p.isCapturePoint)
            {
                Assert.Equal(p.contestedSpawnPositions.Count, go.transform.Find("Contested Spawn Positions")!.childCount);
                Assert.NotNull(go.transform.Find("Flag/Flag LQ"));
                Assert.NotNull(go.transform.Find("Flag/Flag HQ"));
            }
        }
    }

    [Fact]
    public void Sixty_four_bots_spawn_at_the_points_and_stand_on_the_ground()
    {
        // The match of a level opened on its own: its managers come from "_Managers", its bots from the bot
        // template, 32 a side as the command line asks, brought to life by the first spawn waves at the bases.
        GameContent.Install(StartOptions.WithBots(32));
        host.runtime.LoadSceneNow(SceneManager.IndexOf(DustbowlLevel.NAME));
        var L = LevelCatalog.Get(DustbowlLevel.NAME);
        var registry = ActorManager.instance!;
        Assert.Same(SoldierTemplates.Bot, registry.actorTemplate);
        host.Step();
        // The player's soldier registers too; the bots are counted here.
        Assert.Equal(64, registry.actors!.Count(a => a.aiControlled));
        // Checked in the frame the wave brings them back, before the stand-in brains walk them off.
        host.RunFor(25f, () => ActorManager.AliveActorsOnTeam(0).Concat(ActorManager.AliveActorsOnTeam(1)).Count(a => a.aiControlled) == 64);
        host.Step();
        var alive = ActorManager.AliveActorsOnTeam(0).Concat(ActorManager.AliveActorsOnTeam(1)).Where(a => a.aiControlled).ToList();
        Assert.Equal(64, alive.Count);
        foreach (var a in alive)
        {
            Assert.False(a.fallenOver, $"{a.name} fell over at {a.transform.position}");
            var feet = a.transform.position;
            Assert.Equal(L.GroundHeight(feet.X, feet.Z), feet.Y, 1);
            // A shot from above meets the head's hit zone (layer 8), not the soldier's own capsule.
            var origin = feet + Vector3.UnitY * 3f;
            Assert.True(Physics.Raycast(origin, Vector3.down, out var hit, 3f, -2049, QueryTriggerInteraction.Ignore), $"nothing hit at {feet}");
            Assert.True(Hitbox.LAYER == hit.collider.gameObject.layer, $"hit {hit.collider.name} on layer {hit.collider.gameObject.layer} at {hit.point}, feet {feet}, trigger {hit.collider.isTrigger}");
            // Waves may bring two soldiers back on the same marker; the head met is one standing there.
            var zone = hit.collider.GetComponent<Hitbox>()!;
            var owner = Assert.IsType<Actor>(zone.parent);
            Assert.True(new Vector2(owner.transform.position.X - feet.X, owner.transform.position.Z - feet.Z).Length() < 0.3f);
            Assert.Equal(SoldierBuilder.HEAD_MULTIPLIER, zone.multiplier);
            Assert.False(a.transform.Find("Ragdoll")!.gameObject.activeSelf);
        }
        // Blue came back at blue's points, red at red's.
        foreach (var a in alive)
        {
            var nearest = L.points.OrderBy(p => Vector3.Distance(p.position, a.transform.position)).First();
            Assert.Equal(a.team, nearest.owner);
        }
    }
}

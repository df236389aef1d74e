using Skirmish.Content;
using Skirmish.Content.Levels;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Tests.Battle;

/// <summary>Soldiers come in where a standing soldier has room: not inside a tree, a prop or a vehicle.</summary>
public class SpawnClearanceTests : BattleFixture
{
    static GameObject Floor() => Skirmish.Game.Tests.Player.PlayerFixture.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));

    static GameObject Trunk(Vector3 foot, float radius)
    {
        var go = new GameObject("Trunk");
        go.transform.position = foot + new Vector3(0f, 3f, 0f);
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = 6f;
        return go;
    }

    [Fact]
    public void A_position_inside_a_trunk_a_crate_or_a_vehicle_moves_to_the_nearest_free_place_on_the_ground()
    {
        Floor();
        Trunk(new Vector3(10f, 0f, 0f), 0.35f);
        Skirmish.Game.Tests.Player.PlayerFixture.Box("crate", new Vector3(-10f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f));
        var truck = Skirmish.Game.Tests.Player.PlayerFixture.Box("truck", new Vector3(0f, 1.2f, 20f), new Vector3(2.4f, 2.4f, 5f));
        truck.layer = Layers.VEHICLE;
        // Soldiers do not block one another.
        var hitbox = Skirmish.Game.Tests.Player.PlayerFixture.Box("someone", new Vector3(0f, 1f, -20f), new Vector3(0.5f, 2f, 0.5f));
        hitbox.layer = Layers.HITBOX;
        host.Step();

        foreach (var (at, maxMove) in new[] { (new Vector3(10f, 0f, 0f), 1.0f), (new Vector3(-10f, 0f, 0f), 1.5f), (new Vector3(0f, 0f, 20f), 4.0f) })
        {
            Assert.False(SpawnClearance.IsFree(at));
            var moved = SpawnClearance.NearestFreePlace(at);
            Assert.True(SpawnClearance.IsFree(moved), $"{at} moved to {moved}, which has no room");
            Assert.Equal(0f, moved.Y, 2);
            float d = Vector3.Distance(moved, at);
            Assert.InRange(d, 0.1f, maxMove);
        }
        // A free position stays exactly where it was, also next to another soldier.
        foreach (var free in new[] { new Vector3(5f, 0f, 5f), new Vector3(0f, 0f, -20f) })
            Assert.Equal(free, SpawnClearance.NearestFreePlace(free));
    }

    [Fact]
    public void Without_room_within_reach_the_position_is_used_as_it_was()
    {
        Floor();
        Skirmish.Game.Tests.Player.PlayerFixture.Box("block", new Vector3(0f, 2f, 0f), new Vector3(20f, 4f, 20f));
        host.Step();
        Assert.Equal(Vector3.Zero, SpawnClearance.NearestFreePlace(Vector3.Zero));
    }

    [Fact]
    public void A_spawn_wave_brings_a_soldier_in_beside_the_trunk_its_spawn_position_is_in()
    {
        Floor();
        Trunk(new Vector3(3f, 0f, 0f), 0.35f);
        var point = CreateSpawnPoint("Base", Vector3.Zero, Team.BLUE);
        var container = new GameObject("Spawn Positions");
        container.transform.SetParent(point.transform, false);
        var position = new GameObject("Spawn position");
        position.transform.SetParent(container.transform, false);
        position.transform.position = new Vector3(3.1f, 0f, 0f);
        point.spawnpointContainer = container.transform;
        CreateManager(spawnTime: 1f, team0Bots: 1, botTemplate: BotTemplate(() => point));
        host.Step();
        var bot = manager.actors!.Single();
        bot.deathTimestamp = -100f;
        RunUntil(2.5f);
        Assert.False(bot.dead);
        Assert.True(SpawnClearance.IsFree(bot.Position()), $"spawned at {bot.Position()}");
        Assert.InRange(Vector3.Distance(bot.Position(), new Vector3(3.1f, 0f, 0f)), 0.3f, 1.2f);
    }

    public static TheoryData<string> Levels => new(LevelCatalog.Names);

    /// <summary>
    /// Every spawn position of the levels as built has room for a standing soldier, and no tree hangs its
    /// crown (drawn, not colliding) below head height over it.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Every_spawn_position_of_a_level_has_room_to_stand(string level)
    {
        GameContent.Install();
        host.runtime.LoadSceneNow(SceneManager.IndexOf(level));
        host.Step();
        var L = LevelCatalog.Get(level);
        const float HEAD = 1.9f;
        foreach (var p in L.points)
            foreach (var s in p.spawnPositions.Concat(p.contestedSpawnPositions))
            {
                Assert.True(SpawnClearance.IsFree(s), $"{level} {p.name}: no room at {s}");
                foreach (var t in L.trees)
                {
                    float d = Vector2.Distance(new Vector2(s.X, s.Z), new Vector2(t.position.X, t.position.Z));
                    Assert.False(d < t.crownRadius + SpawnClearance.RADIUS && t.position.Y + CrownBottom(t) < s.Y + HEAD,
                        $"{level} {p.name}: {s} is under the low crown of a {t.kind} {d:0.0} m away");
                }
            }
    }

    /// <summary>Height of the lowest part of a tree's crown above its foot, as the level meshes draw it.</summary>
    static float CrownBottom(LevelTree t) => t.kind switch
    {
        TreeKind.Pine => t.height * 0.22f,
        TreeKind.Dead => t.height * 0.45f,
        // A palm's fronds droop about a third of their length below the top.
        TreeKind.Palm => t.height - t.crownRadius * 0.45f,
        _ => t.height * 0.37f,
    };
}

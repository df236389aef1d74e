/*
 * Drives bot controllers inside a small simulated world and reads their public state back. xUnit
 * builds a new instance of the class for every test case, so each gets its own world, with the
 * ground laid before the first bot is added and the world disposed at the end. Tests either call a
 * controller method directly and check its immediate effect, or let simulated time pass with Step
 * and RunFor so that the per-frame code and the timers act. Where the controller draws at random,
 * the tests count many draws and accept a band around the expected share.
 */
using Skirmish.Game.Ai;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ai;

/// <summary>The controller itself: difficulty, spawning and death, the per-frame step, looking, recoil, loadout and spawn choice.</summary>
public class AiControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// ground is laid.
    /// </summary>
    readonly AiWorld world = new();

    public AiControllerTests() => AiWorld.Ground();

    public void Dispose() => world.Dispose();

    static Vector3 Forward(Quaternion q) => q * Vector3.UnitZ;

    /// <summary>
    /// The tolerance is in radians and 57.3 turns it into degrees, the unit the angle comes in: the
    /// default 1e-3 allows about 0.06°. Only direction counts, so the two vectors may differ in
    /// length.
    /// </summary>
    static void AssertSameDirection(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        float angle = Vector3.Angle(expected, actual);
        Assert.True(angle < tolerance * 57.3f, $"expected {expected.normalized}, got {actual.normalized} ({angle:F3}°)");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Difficulty_picks_easy_only_for_easy_and_is_read_at_every_use(int difficulty, bool easy)
    {
        AiActorController.SetupParameters();
        var options = OptionsUi.GetOptions();
        // Starts from a setting on the other side of the easy/normal divide: 0 starts from 1,
        // while 1 and 2 start from 0. A parameter set cached at the first read would then fail the
        // NotEqual below.
        options.difficulty = difficulty == 0 ? 1 : 0;
        var before = AiActorController.PARAMETERS;
        options.difficulty = difficulty;
        var now = AiActorController.PARAMETERS;
        Assert.Equal(easy ? AiActorController.PARAMETERS_EASY : AiActorController.PARAMETERS_NORMAL, now);
        Assert.NotEqual(before, now);
        Assert.Equal(easy ? 1.5f : 0.5f, now.SWAY_MAGNITUDE);
        Assert.Equal(easy ? 0.5f : 0.15f, now.TAKING_FIRE_REACTION_TIME);
    }

    [Fact]
    public void A_bot_lying_fallen_for_60_s_dies_and_one_that_got_up_has_its_timer_restarted()
    {
        var ai = world.Bot(0, Vector3.Zero);
        var actor = ai.actor;
        world.RunFor(1f);

        actor.FallOver();
        // 40 s here and 59 s after getting up make 99 s on the ground in all, well past the limit
        // of 60. The bot survives only if standing up clears the first stretch.
        world.RunFor(40f);
        Assert.False(actor.dead);
        actor.InstantGetUp();
        // One frame on its feet lets the per-frame code see the bot standing; without it, the
        // second fall would follow in the same frame.
        world.Step();
        actor.FallOver();
        world.RunFor(59f);
        Assert.False(actor.dead);
        // Health is still nearly full after 59 s, so lying there does not wear the bot down: death
        // comes at once when the limit passes, at 60.5 s in the next run.
        Assert.True(actor.health > 99f);
        world.RunFor(1.5f);
        Assert.True(actor.dead);
        Assert.True(actor.health <= 0f);
    }

    [Fact]
    public void In_cover_at_a_lean_left_point_the_bot_leans_fully_left_after_half_a_second_and_straightens_to_reload()
    {
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44");
        world.WaitDrawn(ai.actor);
        var point = new GameObject("Cover Point").AddComponent<CoverPoint>();
        point.type = CoverPoint.Type.LeanLeft;
        // Cover is assigned by hand, so the bot counts as being in cover without having to walk
        // there.
        ai.cover = point;
        ai.inCover = true;

        // Lean moves at a steady 2 units a second: about -0.8 after 0.4 s, and the full -1 at 0.5
        // s. The way back to 0 during the reload takes the same half second.
        world.RunFor(0.4f);
        Assert.InRange(ai.lean, -0.85f, -0.75f);
        world.RunFor(0.1f);
        Assert.Equal(-1f, ai.lean, 4);
        Assert.False(ai.Crouch());

        ai.actor.activeWeapon!.reloading = true;
        world.RunFor(0.5f);
        Assert.Equal(0f, ai.lean, 4);

        // Only the type of the point changes and no time passes, so Crouch must work from the
        // current state: at a crouch point the bot is down while reloading and up otherwise.
        point.type = CoverPoint.Type.Crouch;
        Assert.True(ai.Crouch());
        ai.actor.activeWeapon.reloading = false;
        Assert.False(ai.Crouch());
    }

    [Fact]
    public void A_hit_turns_a_bot_without_target_towards_the_shooter_but_not_one_holding_a_target()
    {
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44");
        var enemy = world.Bot(1, new Vector3(0f, 0f, 30f), -Vector3.UnitZ);
        var point = new Vector3(0.2f, 1.2f, 0f);
        var direction = new Vector3(1f, 0f, 0f);

        ai.ReceivedDamage(10f, 10f, point, direction, Vector3.Zero);
        // The shot travels along +X, so the shooter is looked for 10 m back along its path: (0.2,
        // 1.2, 0) becomes (-9.8, 1.2, 0), seen from the bot's position.
        AssertSameDirection(point - direction * 10f - ai.actor.Position(), Forward(ai.targetFacingDirection));

        ai.target = enemy.actor;
        var wanted = ai.targetFacingDirection = Quat.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        // The reversed direction would turn the bot towards +X if it reacted, clearly different
        // from the +Z it was told to keep.
        ai.ReceivedDamage(10f, 10f, point, -direction, Vector3.Zero);
        Assert.Equal(wanted, ai.targetFacingDirection);
    }

    [Fact]
    public void The_look_around_step_does_nothing_with_a_target_or_a_skip_and_always_uses_up_the_skip()
    {
        var ai = world.Bot(0, Vector3.Zero);
        var enemy = world.Bot(1, new Vector3(0f, 0f, 30f));
        var wanted = Quat.LookRotation(Vector3.UnitX, Vector3.UnitY);

        ai.targetFacingDirection = wanted;
        ai.skipNextScan = true;
        ai.ScanTick();
        Assert.Equal(wanted, ai.targetFacingDirection);
        Assert.False(ai.skipNextScan);

        ai.target = enemy.actor;
        // The first tick used up the skip, so it is set again to show that it is also cleared when
        // the target alone would have stopped the scan.
        ai.skipNextScan = true;
        ai.ScanTick();
        Assert.Equal(wanted, ai.targetFacingDirection);
        Assert.False(ai.skipNextScan);

        ai.target = null;
        ai.ScanTick();
        Assert.NotEqual(wanted, ai.targetFacingDirection);
    }

    [Fact]
    public void A_bot_without_a_weapon_in_hand_turns_to_face_its_targets_centre()
    {
        // An array holding a single null leaves the bot with nothing in hand, which the
        // HasUnholsteredWeapon check confirms.
        var ai = world.Bot(0, Vector3.Zero, null, new string?[] { null });
        var enemy = world.Bot(1, new Vector3(12f, 0f, 12f), null, new string?[] { null });
        Assert.False(ai.actor.HasUnholsteredWeapon());
        ai.target = enemy.actor;
        world.RunFor(3f);
        Assert.Same(enemy.actor, ai.target);
        // Centre to centre, with a tolerance of 0.01 radians, a little over half a degree, because
        // the bot has turned there over many frames.
        AssertSameDirection(enemy.actor.CenterPosition() - ai.actor.CenterPosition(), Forward(ai.facingDirection), 0.01f);
    }

    [Fact]
    public void Recoil_kicks_the_facing_itself_and_a_zero_impulse_points_at_the_swayed_facing_20_m_ahead()
    {
        var ai = world.Bot(0, Vector3.Zero);
        ai.fatigue = 1f;
        // Read before the recoil call, which rewrites facingDirection, the value the swayed
        // direction is compared with.
        var swayed = ai.FacingDirection();
        ai.ApplyRecoil(Vector3.Zero);
        AssertSameDirection(swayed, Forward(ai.facingDirection));

        var wanted = ai.targetFacingDirection;
        float pitchBefore = Forward(ai.facingDirection).Y;
        ai.ApplyRecoil(new Vector3(0f, 0f, -2f));
        Assert.True(Forward(ai.facingDirection).Y > pitchBefore + 0.05f, "a kickback lifts the aim");
        // The kick moves only the current facing. The wanted facing stays put, so the bot still
        // has its old aim to return to.
        Assert.Equal(wanted, ai.targetFacingDirection);
    }

    [Fact]
    public void Loadouts_come_from_the_tables_with_empty_second_and_third_gear_and_missing_entries_give_empty_slots()
    {
        var ai = world.Bot(0, Vector3.Zero);
        int rifles = 0;
        // A third of 300 draws is 100, and the accepted band of 65 to 135 is over four standard
        // deviations wide on each side, so chance should hardly ever fail it.
        const int draws = 300;
        for (int i = 0; i < draws; i++)
        {
            var l = ai.GetLoadout();
            Assert.Null(l.gear2);
            Assert.Null(l.gear3);
            Assert.Contains(l.primary!.name, AiActorController.primaryWeaponNames);
            Assert.Equal("S-IND7", l.secondary!.name);
            Assert.Contains(l.gear1!.name, AiActorController.gearNames);
            if (l.primary.name == "RK-44") rifles++;
        }
        // Listed twice among six: a third of the draws.
        Assert.InRange(rifles, draws / 3 - 35, draws / 3 + 35);

        // Destroyed immediately, not at the end of the frame, so the very next GetLoadout already
        // finds no weapon manager.
        Object.DestroyImmediate(Object.FindObjectOfType<WeaponManager>()!.gameObject);
        var empty = ai.GetLoadout();
        Assert.Null(empty.primary);
        Assert.Null(empty.secondary);
        Assert.Null(empty.gear1);
    }

    [Fact]
    public void A_bot_spawns_at_a_front_line_point_seven_times_in_ten()
    {
        var home = Battle.BattleFixture.CreateCapturePoint("Home", new Vector3(-100f, 0f, 0f), 0);
        var front = Battle.BattleFixture.CreateCapturePoint("Front", new Vector3(0f, 0f, 0f), 0);
        var enemy = Battle.BattleFixture.CreateSpawnPoint("Enemy", new Vector3(100f, 0f, 0f), 1);
        // The links form a chain, Home to Front to Enemy. Only Front borders an enemy point, which
        // makes it the front line and Home the safe rear.
        home.adjacentSpawnPoints.Add(front);
        front.adjacentSpawnPoints.Add(enemy);
        // Left out of the registry's list, so that its random walk picks each owned point equally often.
        enemy.gameObject.SetActive(false);
        world.manager.StartGame();
        Assert.Equal(2, world.manager.spawnPoints.Length);
        var ai = world.Bot(0, Vector3.Zero);

        int atHome = 0;
        // 0.3 × 0.5 × 600 gives 90 expected spawns at Home, accepted from 55 to 125.
        const int draws = 600;
        for (int i = 0; i < draws; i++)
        {
            var p = ai.SelectedSpawnPoint();
            Assert.True(p == home || p == front);
            if (p == home) atHome++;
        }
        // Any owned point 3 times in 10, and then the safe rear point half of those times.
        Assert.InRange(atHome, (int)(draws * 0.15f) - 35, (int)(draws * 0.15f) + 35);
    }

    [Fact]
    public void Death_stops_every_loop_and_pending_call_and_a_new_spawn_starts_a_fresh_set()
    {
        // Taken before any bot exists, so the later differences count only what the two bots
        // started.
        int routinesBefore = world.host.runtime.RoutineCount;
        var ai = world.Bot(0, Vector3.Zero);
        var mate = world.Bot(0, new Vector3(3f, 0f, 0f));
        _ = new Squad(new List<AiActorController> { mate, ai }, 0f);
        Assert.True(ai.IsInvoking("EmoteHailLeader"));
        int loops = world.host.runtime.RoutineCount - routinesBefore;
        Assert.True(loops >= 14, $"{loops} routines for two bots");

        // Set before death so that Fire returning false afterwards shows the trigger was released,
        // not that it was never pulled.
        ai.fire = true;
        ai.actor.Damage(200f, 0f, true, Vector3.Zero, Vector3.forward, Vector3.Zero);
        world.Step();
        Assert.True(ai.actor.dead);
        Assert.Null(ai.squad);
        Assert.DoesNotContain(ai, mate.squad!.members);
        Assert.False(ai.IsInvoking("EmoteHailLeader"));
        Assert.False(ai.Fire());
        // Half the routines remain: the dead bot's are gone and its mate's still run. After the
        // respawn the count must be exactly the old one, so no loop is missing or started twice.
        Assert.Equal(loops / 2, world.host.runtime.RoutineCount - routinesBefore);

        ai.actor.SpawnAt(Vector3.Zero);
        world.Step();
        Assert.Equal(loops, world.host.runtime.RoutineCount - routinesBefore);
    }

    [Fact]
    public void Passing_fire_marks_the_bot_as_under_fire_for_three_seconds()
    {
        var ai = world.Bot(0, Vector3.Zero);
        Assert.False(ai.IsTakingFire());
        ai.MarkTakingFireFrom(-Vector3.UnitX);
        Assert.True(ai.IsTakingFire());
        Assert.Equal(-Vector3.UnitX, ai.takingFireDirection);
        // 2.9 s and then 3.1 s in total bracket the three-second limit from both sides.
        world.RunFor(2.9f);
        Assert.True(ai.IsTakingFire());
        world.RunFor(0.2f);
        Assert.False(ai.IsTakingFire());
    }

    [Fact]
    public void The_debug_overlay_labels_a_bot_in_front_of_the_camera_only()
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1.5f, -10f);
        var near = world.Bot(0, Vector3.Zero);
        // Both bots are ahead of the camera, which looks along +Z from z = -10: one 10 m away, the
        // other 160 m. Distance is what separates them here.
        var far = world.Bot(0, new Vector3(0f, 0f, 150f));
        _ = new Squad(new List<AiActorController> { near }, 0f);
        _ = new Squad(new List<AiActorController> { far }, 0f);
        near.stayInCoverAction.Start();
        world.manager.debug = true;
        world.Step();
        var labels = Overlay.commands.Where(c => c.kind == OverlayKind.Label).Select(c => c.text).ToList();
        Assert.Contains($"Squad #{near.squad!.number}: Stationary", labels);
        Assert.Contains("Staying in cover", labels);
        Assert.DoesNotContain($"Squad #{far.squad!.number}: Stationary", labels);

        // One more step with the flag off must leave no label behind, so old labels may not
        // outlive their frame.
        world.manager.debug = false;
        world.Step();
        Assert.DoesNotContain(Overlay.commands, c => c.kind == OverlayKind.Label);
    }
}

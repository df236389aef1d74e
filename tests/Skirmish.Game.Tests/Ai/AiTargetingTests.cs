/*
 * Checks how a bot picks enemies, sees them, aims, decides on the trigger and chooses a weapon.
 * The firing tests share one route: Aimed sets up a shooter with a clear shot, the test adds a
 * body or obstacle, and AssertFires counts through Shots how often WeaponStep leaves the trigger
 * pulled. Sight in fog and some trigger decisions are random, so such tests repeat the question
 * and compare counts, where zero or the full number means never or without exception. Fog and
 * difficulty are global settings that a test sets before it asks the bot anything.
 */
using Skirmish.Game.Ai;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ai;

/// <summary>Candidates, sight, the aim point, the trigger and the weapon choice of a bot.</summary>
public class AiTargetingTests : IDisposable
{
    readonly AiWorld world = new();

    public AiTargetingTests() => AiWorld.Ground();

    public void Dispose()
    {
        // Fog is global and would otherwise stay on for whichever test runs next, making its sight
        // checks random.
        RenderSettings.fog = false;
        world.Dispose();
    }

    /// <summary>An enemy that cannot shoot back.</summary>
    AiActorController Unarmed(int team, Vector3 position, Vector3? facing = null) => world.Bot(team, position, facing, new string?[] { null });

    /// <summary>
    /// Links seat and vehicle in both directions by hand, since the vehicle is a bare component
    /// without a template. The seats array is replaced, so the vehicle ends up with this one
    /// passenger seat.
    /// </summary>
    static Seat SeatIn(Vehicle vehicle)
    {
        var seat = new GameObject("Seat").AddComponent<Seat>();
        seat.transform.SetParent(vehicle.transform, false);
        seat.vehicle = vehicle;
        seat.type = Seat.Type.Passenger;
        vehicle.seats = new[] { seat };
        return seat;
    }

    [Fact]
    public void An_enemy_in_a_burning_vehicle_is_never_a_candidate()
    {
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44");
        var enemy = Unarmed(1, new Vector3(0f, 0f, 20f));
        var car = new GameObject("Car").AddComponent<Vehicle>();
        car.transform.position = new Vector3(0f, 0f, 20f);
        Assert.True(enemy.actor.EnterSeat(SeatIn(car)));

        // The same enemy in the same seat is a candidate first, so the empty list afterwards can
        // only come from the fire.
        Assert.Contains(enemy.actor, ai.FindPotentialTargets());
        car.burning = true;
        Assert.Empty(ai.FindPotentialTargets());
    }

    /// <summary>
    /// The standing enemy is 35 m away. Fallen at 10 m counts as 40 and sorts behind it; fallen at
    /// 4 m counts as 34 and sorts in front.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(4f, true)]
    public void A_fallen_enemy_sorts_30_m_farther_than_it_is(float fallenDistance, bool fallenFirst)
    {
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44");
        var standing = Unarmed(1, new Vector3(0f, 0f, 35f));
        var fallen = Unarmed(1, new Vector3(fallenDistance, 0f, 0f));
        fallen.actor.FallOver();
        var order = ai.FindPotentialTargets();
        Assert.Equal(fallenFirst ? new[] { fallen.actor, standing.actor } : new[] { standing.actor, fallen.actor }, order);
    }

    [Fact]
    public void Only_enemies_the_bot_has_a_usable_weapon_for_are_candidates()
    {
        var ai = world.Bot(0, Vector3.Zero, null, "SL-DEFENDER");
        var near = Unarmed(1, new Vector3(0f, 0f, 10f));
        var far = Unarmed(1, new Vector3(0f, 0f, 120f));
        Assert.Equal(new[] { near.actor }, ai.FindPotentialTargets());

        var shotgun = ai.actor.activeWeapon!;
        // Magazine and spare rounds both have to go: a weapon with an empty magazine still counts
        // as usable while it has spares.
        shotgun.ammo = 0;
        ai.actor.spareAmmo[0] = 0;
        Assert.Empty(ai.FindPotentialTargets());
        Assert.False(ai.HasEffectiveWeaponAgainst(far.actor));
    }

    /// <summary>
    /// Counts successes over many tries because a single answer may be chance. The fov flag says
    /// whether the field of view limits the sight.
    /// </summary>
    static int Sightings(AiActorController ai, Actor enemy, bool fov, int trials = 200)
    {
        int seen = 0;
        for (int i = 0; i < trials; i++) if (ai.CanSeeActor(enemy, fov)) seen++;
        return seen;
    }

    [Fact]
    public void Without_fog_sight_depends_on_the_rays_only()
    {
        var ai = Unarmed(0, Vector3.Zero);
        var ahead = Unarmed(1, new Vector3(0f, 0f, 60f));
        var behind = Unarmed(1, new Vector3(0f, 0f, -60f));
        var walled = Unarmed(1, new Vector3(40f, 0f, 0f));
        // Stands halfway to the enemy at x = 40 and reaches 3 m to either side of the line. That
        // enemy is checked with the field of view off, so only the wall can hide it.
        AiWorld.Wall(new Vector3(20f, 0f, 0f), new Vector3(1f, 3f, 6f));
        world.Step();

        Assert.Equal(200, Sightings(ai, ahead.actor, true));
        Assert.Equal(200, Sightings(ai, behind.actor, false));
        Assert.Equal(0, Sightings(ai, behind.actor, true));
        Assert.Equal(0, Sightings(ai, walled.actor, false));

        // A highlighted enemy is seen outside the field of view.
        behind.actor.Highlight();
        Assert.Equal(200, Sightings(ai, behind.actor, true));
    }

    [Fact]
    public void In_fog_an_enemy_behind_is_never_spotted_even_highlighted_and_one_ahead_only_by_chance()
    {
        var ai = Unarmed(0, Vector3.Zero);
        var ahead = Unarmed(1, new Vector3(0f, 0f, 40f));
        var behind = Unarmed(1, new Vector3(0f, 0f, -15f));
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.02f;

        // The field of view is switched off here and the enemy is only 15 m away, so in fog facing
        // away rules out a sighting whatever the flag says.
        Assert.Equal(0, Sightings(ai, behind.actor, false));
        behind.actor.Highlight();
        Assert.Equal(0, Sightings(ai, behind.actor, false));

        // A count from 1 to 399 shows that the sighting is neither certain nor impossible. The
        // margin of 40 asked of the highlighted count keeps ordinary scatter from passing as an
        // effect.
        int seenStill = Sightings(ai, ahead.actor, true, 400);
        ahead.actor.Highlight();
        int seenHighlighted = Sightings(ai, ahead.actor, true, 400);
        Assert.InRange(seenStill, 1, 399);
        Assert.True(seenHighlighted > seenStill + 40, $"highlighted {seenHighlighted}, still {seenStill}");

        // The current target is not subject to fog.
        ai.target = behind.actor;
        Assert.Equal(200, Sightings(ai, behind.actor, false));
    }

    /// <remarks>
    /// At 50 m a normal bot's first aim is off by up to 0.1 × 50 m sideways plus 0.5 × 50 m along the line
    /// of sight, and the error is gone after 1 + 0.01 × 50 = 1.5 s; an easy bot's by up to 0.2 × 50 + 1.0 × 50 m,
    /// gone after 2 + 0.02 × 50 = 3 s. Four tenths of the way through, the error is at 1 − 0.4² = 0.84 of it.
    /// </remarks>
    [Theory]
    [InlineData(1, 30f, 1.5f)]
    [InlineData(0, 60f, 3f)]
    public void Taking_a_target_draws_an_error_that_shrinks_away_and_retaking_it_keeps_that_error(int difficulty, float maxError, float seconds)
    {
        // maxError is the sum of both parts of the error at 50 m: 5 + 25 = 30 for normal and 10 +
        // 50 = 60 for easy. The length of the combined offset cannot exceed that sum.
        OptionsUi.GetOptions().difficulty = difficulty;
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44");
        var enemy = Unarmed(1, new Vector3(0f, 0f, 50f));
        var other = Unarmed(1, new Vector3(10f, 0f, 50f));
        world.Step();
        // Starts a sprint only so that taking the target can be seen to end it.
        ai.sprintAction.StartLifetime(5f);

        ai.SetTarget(enemy.actor);
        Assert.False(ai.IsSprinting());
        var offset = ai.acquireTargetOffset;
        // The lower bound matters as well: the length is a divisor further down, and a zero error
        // would prove nothing about shrinking.
        Assert.InRange(offset.Length(), 0.001f, maxError);
        Assert.Equal(offset, ai.GetTargetAcquireOffset());
        float start = world.Now;

        world.RunFor(0.4f * seconds);
        Assert.Equal(0.4f * seconds, world.Now - start, 3);
        // Retaking the same target must neither draw a new error nor restart the clock. After a
        // restart the ratio below would be 1 instead of 0.84.
        ai.SetTarget(enemy.actor);
        Assert.Equal(offset, ai.acquireTargetOffset);
        Assert.Equal(0.84f, ai.GetTargetAcquireOffset().Length() / offset.Length(), 2);

        // Brings the total to 0.05 s short of the full time, where some error must be left; the
        // next 0.1 s ends 0.05 s past it, where the error must be exactly zero.
        world.RunFor(0.6f * seconds - 0.05f);
        Assert.NotEqual(Vector3.Zero, ai.GetTargetAcquireOffset());
        world.RunFor(0.1f);
        Assert.Equal(Vector3.Zero, ai.GetTargetAcquireOffset());

        ai.SetTarget(other.actor);
        Assert.NotEqual(offset, ai.acquireTargetOffset);
    }

    /// <summary>
    /// The period grows in a straight line from 0.05 s at 0 m to 0.5 s at 40 m and stays there: 20
    /// m gives 0.05 + 0.45 / 2 = 0.275.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(20f, 0.275f)]
    [InlineData(40f, 0.5f)]
    [InlineData(90f, 0.5f)]
    public void The_trigger_loop_runs_faster_the_closer_the_target(float range, float period)
    {
        Assert.Equal(period, AiActorController.WeaponTickPeriod(range), 4);
    }

    /// <summary>
    /// A shooter with a drawn rifle that can always fire (no cooldown, kick or magazine limit) aimed at a tough
    /// enemy 30 m ahead, the aim error gone. Its loops are stopped: the test takes the trigger decisions.
    /// </summary>
    (AiActorController shooter, AiActorController enemy) Aimed(string weapon = "RK-44")
    {
        var shooter = world.Bot(0, Vector3.Zero, null, weapon);
        var enemy = Unarmed(1, new Vector3(0f, 0f, 30f));
        // Enough health to outlast all the shots, so the target does not die halfway through the
        // count.
        enemy.actor.health = 1e9f;
        shooter.StopAllCoroutines();
        var c = shooter.actor.activeWeapon!.configuration;
        c.cooldown = 0f;
        c.kickback = 0f;
        c.randomKick = 0f;
        c.ammo = -1;
        c.effInfantry = Weapon.Effectiveness.Preferred;
        world.WaitDrawn(shooter.actor);
        // The weapon already carries its own round count, so changing the configuration alone
        // would not lift the limit.
        shooter.actor.activeWeapon.ammo = -1;
        shooter.SetTarget(enemy.actor);
        // Has to follow SetTarget, which draws a fresh error and would overwrite the zero.
        shooter.acquireTargetOffset = Vector3.Zero;
        world.RunFor(1.5f);
        return (shooter, enemy);
    }

    /// <summary>Over 20 trigger decisions the shooter fires at least that often, or never.</summary>
    void AssertFires(AiActorController shooter, bool fires, int atLeast = 16)
    {
        // The two outcomes are judged differently: firing tolerates a few held decisions out of
        // 20, while holding fire fails on a single shot.
        int shots = Shots(shooter);
        if (fires) Assert.True(shots >= atLeast, $"{shots} shots");
        else Assert.Equal(0, shots);
    }

    /// <summary>Trigger decisions, one after each frame.</summary>
    int Shots(AiActorController shooter, int steps = 20)
    {
        int fired = 0;
        for (int i = 0; i < steps; i++)
        {
            world.Step();
            shooter.WeaponStep();
            // The flag shows only the latest decision, so it is read after each WeaponStep;
            // reading it once at the end would miss the others.
            if (shooter.fire) fired++;
        }
        return fired;
    }

    [Theory]
    [InlineData(Hitbox.LAYER, 0, false)]
    [InlineData(Hitbox.LAYER, 1, true)]
    [InlineData(Hitbox.SEATED_LAYER, 0, true)]
    [InlineData(Hitbox.RAGDOLL_LAYER, 0, true)]
    public void Only_a_standing_friendly_in_the_line_of_fire_holds_it(int layer, int team, bool fires)
    {
        var (shooter, _) = Aimed();
        // Proves that the shooter fires before anybody stands in between, so a later count of zero
        // is due to the added soldier.
        Assert.True(Shots(shooter) > 15, "clear line of fire");

        // In line with the muzzle, which the hand holds a little to the right.
        var between = Unarmed(team, new Vector3(0.3f, 0f, 15f));
        // All hitboxes change layer together, because one left on the standing layer could still
        // hold the fire in the seated and ragdoll cases.
        foreach (var zone in between.GetComponentsInChildren<Hitbox>()) zone.gameObject.layer = layer;
        AssertFires(shooter, fires);
    }

    /// <summary>
    /// The clearance the bot keeps from a friend lies somewhere between 0.55 and 1.5 m. The enemy
    /// at the same 0.55 m shows that the team decides, not the body being there.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 0, false)]
    [InlineData(0.55f, 1, true)]
    [InlineData(1.5f, 0, true)]
    public void A_friend_just_beside_the_line_of_fire_holds_it_and_one_well_clear_does_not(float side, int team, bool fires)
    {
        var (shooter, _) = Aimed();
        var muzzle = shooter.actor.activeWeapon!.MuzzlePosition();
        // The body's middle this far to the side of the line the rounds take, 15 m out.
        Unarmed(team, new Vector3(muzzle.X + side, 0f, 15f));
        AssertFires(shooter, fires);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_soldier_beside_the_muzzle_holds_the_fire_when_friendly(int team, bool fires)
    {
        var (shooter, _) = Aimed();
        // Off the line of fire, but with its body a hand's breadth from the muzzle, where the first rounds leave.
        var muzzle = shooter.actor.activeWeapon!.MuzzlePosition();
        // At the muzzle's own z and 0.45 m to its side, so a check that only looked along the line
        // ahead could miss this body.
        Unarmed(team, new Vector3(muzzle.X + 0.45f, 0f, muzzle.Z));
        AssertFires(shooter, fires);
    }

    [Theory]
    [InlineData("BEU AW1", "none", true)]
    [InlineData("BEU AW1", "soldier", false)]
    [InlineData("BEU AW1", "vehicle", false)]
    [InlineData("RK-44", "soldier", true)]
    [InlineData("RK-44", "vehicle", true)]
    [InlineData("BEU AW1", "friend by the target", false)]
    [InlineData("RK-44", "friend by the target", true)]
    public void An_explosive_is_not_fired_into_something_within_its_blast_nor_at_a_target_beside_a_friend(string weapon, string obstacle, bool fires)
    {
        var (shooter, _) = Aimed(weapon);
        var muzzle = shooter.actor.activeWeapon!.MuzzlePosition();
        // 3 m in front of the muzzle is inside the launcher's blast, whose range is more than 3 m.
        // The friend placed 3 m beside the target is inside the blast there for the same reason.
        var ahead = new Vector3(muzzle.X, 0f, muzzle.Z + 3f);
        if (obstacle == "soldier") Unarmed(1, ahead);
        // A plain wall on the vehicle layer plays the vehicle, as only its collider and layer
        // matter to the check.
        if (obstacle == "vehicle") AiWorld.Wall(ahead, new Vector3(2f, 3f, 0.5f)).gameObject.layer = Layers.VEHICLE;
        if (obstacle == "friend by the target") Unarmed(0, new Vector3(3f, 0f, 30f));
        // One shot in 20 decisions is enough to count as firing here, since the launcher has to
        // pass the same test as the rifle.
        AssertFires(shooter, fires, atLeast: 1);
    }

    [Theory]
    [InlineData(4f, 0, false)]
    [InlineData(30f, 1, true)]
    public void A_bot_keeps_its_explosives_for_targets_beyond_their_blast(float range, int drawn, bool launcherAlone)
    {
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44", "BEU AW1");
        var enemy = Unarmed(1, new Vector3(0f, 0f, range));
        var launcher = ai.actor.weapons[1]!;
        // The launcher is rated above the rifle, so the bot would draw it if range did not matter.
        // Keeping the rifle at 4 m is therefore the blast rule at work.
        ai.actor.weapons[0]!.configuration.effInfantry = Weapon.Effectiveness.Yes;
        launcher.configuration.effInfantry = Weapon.Effectiveness.Preferred;
        Assert.True(launcher.blastRange > 3f, $"blast range {launcher.blastRange}");
        ai.SwitchToEffectiveWeapon(enemy.actor);
        Assert.Same(ai.actor.weapons[drawn], ai.actor.activeWeapon);

        // With the rifle gone the answer rests on the launcher alone: nothing usable at 4 m, a
        // usable weapon at 30 m.
        ai.actor.DropWeapon(ai.actor.weapons[0]!);
        world.Step();
        Assert.Equal(launcherAlone, ai.HasEffectiveWeaponAgainst(enemy.actor));
    }

    [Fact]
    public void The_trigger_is_held_outside_the_fire_window()
    {
        var (shooter, enemy) = Aimed();
        // The aim point is moved 5 m sideways at 30 m range, and a lifetime of 100 s keeps that
        // error from fading. Current and wanted facing are both fixed straight ahead, so the bot
        // is not turned towards the moved point.
        shooter.acquireTargetOffset = new Vector3(5f, 0f, 0f);
        shooter.acquireTargetAction.StartLifetime(100f);
        shooter.facingDirection = shooter.targetFacingDirection = Quat.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        shooter.WeaponStep();
        Assert.False(shooter.fire);
        // This offset is about 1.27 m long and still passes, so the limit of 1 applies to each
        // axis separately and not to the distance from the line. A point behind fails even when it
        // lies exactly on the line.
        Assert.True(AiActorController.InFireWindow(new Vector3(0.9f, -0.9f, 30f), Vector3.UnitZ, 1f));
        Assert.False(AiActorController.InFireWindow(new Vector3(1.1f, 0f, 30f), Vector3.UnitZ, 1f));
        Assert.False(AiActorController.InFireWindow(new Vector3(0f, 0f, -30f), Vector3.UnitZ, 1f));
        // Holding the trigger does not give up the target.
        Assert.Same(enemy.actor, shooter.target);
    }

    /// <summary>
    /// Slots are tried in order. In YPY the loaded preferred weapon in slot 1 ends the search, so
    /// slot 2 is not considered; in YNY nothing ends it and the last usable slot wins. With NNN the
    /// weapon in slot 0 stays drawn.
    /// </summary>
    [Theory]
    // Effectiveness against infantry of slots 0, 1, 2 (N no, Y yes, P preferred, E preferred with an empty magazine) → slot drawn.
    [InlineData("YNY", 2)]
    [InlineData("YYN", 1)]
    [InlineData("YPY", 1)]
    [InlineData("EYN", 1)]
    [InlineData("YNE", 2)]
    [InlineData("NNN", 0)]
    public void The_bot_draws_a_loaded_preferred_weapon_at_once_else_the_last_usable_one(string kinds, int expected)
    {
        // Three weapons of one kind differ only in what the loop sets, which relies on each having
        // a configuration of its own.
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44", "RK-44", "RK-44");
        var enemy = Unarmed(1, new Vector3(0f, 0f, 20f));
        for (int i = 0; i < 3; i++)
        {
            var w = ai.actor.weapons[i]!;
            w.configuration.effInfantry = kinds[i] switch
            {
                'N' => Weapon.Effectiveness.No,
                'Y' => Weapon.Effectiveness.Yes,
                _ => Weapon.Effectiveness.Preferred,
            };
            // Only the magazine is emptied and the spare rounds stay, so the weapon loses its
            // priority but remains usable: YNE still ends on slot 2, while EYN goes on to slot 1.
            if (kinds[i] == 'E') w.ammo = 0;
        }
        ai.SwitchToEffectiveWeapon(enemy.actor);
        Assert.Same(ai.actor.weapons[expected], ai.actor.activeWeapon);
    }

    [Fact]
    public void A_weapon_out_of_range_or_out_of_ammunition_is_not_chosen()
    {
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44", "RK-44");
        var enemy = Unarmed(1, new Vector3(0f, 0f, 20f));
        // The enemy is at 20 m, twice this range, which rules out slot 1.
        ai.actor.weapons[1]!.configuration.effectiveRange = 10f;
        ai.SwitchToEffectiveWeapon(enemy.actor);
        Assert.Same(ai.actor.weapons[0], ai.actor.activeWeapon);

        // Slot 1 is brought back into range first, so that what follows depends on ammunition
        // alone. Spare rounds are kept under the same index as the weapon, so both entries for
        // slot 0 are cleared.
        ai.actor.weapons[1]!.configuration.effectiveRange = 100f;
        ai.actor.weapons[0]!.ammo = 0;
        ai.actor.spareAmmo[0] = 0;
        ai.SwitchToPrimaryWeapon();
        Assert.Same(ai.actor.weapons[1], ai.actor.activeWeapon);
    }

    [Fact]
    public void A_bot_hands_out_its_ammunition_bag_to_a_needy_mate_but_never_while_it_has_a_target()
    {
        // The null leaves the second slot empty, so the bag sits at index 2.
        var ai = world.Bot(0, Vector3.Zero, null, "RK-44", null, "AMMO BAG");
        var mate = Unarmed(0, new Vector3(2f, 0f, 0f));
        var enemy = Unarmed(1, new Vector3(0f, 0f, 30f));
        _ = new Squad(new List<AiActorController> { ai, mate }, 0f);
        ai.StopAllCoroutines();
        world.WaitDrawn(ai.actor);
        mate.actor.needsResupply = true;
        var bag = ai.actor.weapons[2]!;
        Assert.True(ai.actor.hasAmmoBox);

        // The mate already needs supplies during these ten decisions, so only the target keeps the
        // bag from being drawn.
        ai.target = enemy.actor;
        for (int i = 0; i < 10; i++)
        {
            world.Step();
            ai.WeaponStep();
            Assert.NotSame(bag, ai.actor.activeWeapon);
        }

        ai.target = null;
        // The second half starts from a released trigger, so nothing is carried over from the
        // decisions made with a target.
        ai.fire = false;
        world.Step();
        ai.WeaponStep();
        Assert.Same(bag, ai.actor.activeWeapon);
        world.WaitDrawn(ai.actor);
        // Around 10 throws are expected from 20 even chances. With independent draws a count
        // outside 3 to 17 comes up about once in 2500 runs, so the wide range keeps chance
        // failures rare.
        int throws = 0;
        for (int i = 0; i < 20; i++)
        {
            ai.WeaponStep();
            if (ai.fire) throws++;
        }
        // Half of the steps, at random.
        Assert.InRange(throws, 3, 17);
    }
}

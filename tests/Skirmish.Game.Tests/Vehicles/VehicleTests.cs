/*
 * Checks the behaviour the plain Vehicle class gives: seats and claims, damage, fire and repair,
 * decay, ramming, crashes and the tests that bots use to judge a vehicle. MakeVehicle builds a
 * weightless hull with 1000 health and two seats unless a test asks otherwise, and its configure
 * callback changes fields before the vehicle wakes. Time moves only through host.Step and
 * host.RunFor, at 60 frames a second, so delays are checked by stopping just before and just after
 * them. Soldier also runs one frame, which matters where a vehicle is already moving.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The vehicle base: reservations, health and burning, repair, decay, death with a crew, ramming and crashes.</summary>
public sealed class VehicleTests : VehicleWorld
{
    [Fact]
    public void Reservations_stop_at_the_seat_count_and_lapse_one_every_ten_seconds()
    {
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f));
        Assert.True(v.AiShouldEnter());
        // Four claims on two seats: the count stops at 2 and the surplus is ignored.
        for (int i = 0; i < 4; i++) v.ClaimSeat();
        Assert.Equal(2, v.seatsClaimedByBots);
        Assert.False(v.HasUnclaimedSeats());
        Assert.False(v.AiShouldEnter());
        host.RunFor(9.9f);
        Assert.Equal(2, v.seatsClaimedByBots);
        // At 10.1 s one claim has lapsed, not both; the second goes at 20 s, inside the next run.
        // Dropping a claim at zero leaves zero and does not go negative.
        host.RunFor(0.2f);
        Assert.Equal(1, v.seatsClaimedByBots);
        Assert.True(v.AiShouldEnter());
        host.RunFor(10f);
        Assert.Equal(0, v.seatsClaimedByBots);
        v.DropSeatClaim();
        Assert.Equal(0, v.seatsClaimedByBots);
    }

    [Fact]
    public void A_full_vehicle_takes_no_one_more_and_a_taken_seat_is_refused()
    {
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f));
        var a = Soldier(Team.BLUE, new Vector3(-3f, 0f, 20f));
        var b = Soldier(Team.BLUE, new Vector3(-3f, 0f, 21f));
        var c = Soldier(Team.BLUE, new Vector3(-3f, 0f, 22f));
        Assert.True(a.EnterSeat(v.seats[0]));
        Assert.False(b.EnterSeat(v.seats[0]));
        Assert.False(b.IsSeated());
        Assert.Same(a, v.seats[0].occupant);
        // The first seat is taken, so the search gives the second; once that is filled too it
        // gives null.
        Assert.Same(v.seats[1], v.GetEmptySeat());
        Assert.True(b.EnterSeat(v.GetEmptySeat()!));
        Assert.True(v.IsFull());
        Assert.Equal(0, v.EmptySeats());
        Assert.Null(v.GetEmptySeat());
        Assert.False(v.AiShouldEnter());
        Assert.False(c.EnterSeat(v.seats[1]));
        Assert.True(v.HasDriver());
        Assert.Same(a, v.Driver());
    }

    [Theory]
    [InlineData(900f, false)]
    [InlineData(901f, true)]
    public void Only_a_hit_above_900_shakes_the_player_in_the_vehicle(float hit, bool heavy)
    {
        // The health is raised to 2000 because the hits would otherwise nearly empty or fully
        // empty a vehicle of 1000. The source must not play on waking, or isPlaying would be true
        // without a hit.
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f), configure: x =>
        {
            x.maxHealth = 2000f;
            var s = x.gameObject.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = AudioClip.Create("thud", new float[4800], 48000);
            x.heavyDamageAudio = s;
        });
        v.claimedByPlayer = true;
        v.Damage(hit);
        Assert.Equal(heavy, v.heavyDamageAudio!.isPlaying);
        Assert.Equal(2000f - hit, v.health);
        // Without the player aboard no hit is heavy.
        v.heavyDamageAudio.Stop();
        v.claimedByPlayer = false;
        // 950 is above the limit of 900, so the silence comes from claimedByPlayer alone. Health
        // stays above zero: 2000 - 901 - 950 = 149.
        v.Damage(950f);
        Assert.False(v.heavyDamageAudio.isPlaying);
    }

    [Fact]
    public void A_vehicle_at_no_health_burns_for_its_burn_time_then_dies_explodes_and_is_removed()
    {
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f), configure: x => x.burnTime = 2f);
        v.Damage(400f);
        Assert.False(v.burning);
        // 600 health is left after the first hit; the second overshoots by far, and health stops
        // at 0 instead of going below it.
        v.Damage(5000f);
        Assert.Equal(0f, v.health);
        Assert.True(v.burning);
        Assert.Contains(v, manager.vehicles);
        host.RunFor(1.9f);
        Assert.False(v.dead);
        // A second call at 1.9 s must not restart the burn time: the vehicle still dies by 2.1 s,
        // not at 3.9 s.
        v.StartBurning();
        host.RunFor(0.2f);
        Assert.True(v.dead);
        Assert.False(v.enabled);
        Assert.DoesNotContain(v, manager.vehicles);
        Assert.Equal(1, VehicleStats.Of("emplacement").destroyed);
        // The explosion throws the hull 0.3 s after the death; the wreck goes 15 s after it.
        var before = v.rigidbody!.velocity;
        // Death came about 0.1 s ago, so this ends near 0.2 s, before the throw, and the next run
        // near 0.4 s, after it. The velocity can be compared exactly because the body is
        // weightless and touches nothing. The last two runs end near 14.9 s and 15.2 s, on either
        // side of the wreck's removal.
        host.RunFor(0.1f);
        Assert.Equal(before, v.rigidbody.velocity);
        host.RunFor(0.2f);
        Assert.NotEqual(before, v.rigidbody.velocity);
        host.RunFor(14.5f);
        Assert.True(v);
        host.RunFor(0.3f);
        Assert.False(v);
    }

    [Fact]
    public void Three_repairs_put_a_fire_out_and_the_vehicle_lives_on()
    {
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f), configure: x => x.burnTime = 5f);
        v.Damage(2000f);
        Assert.True(v.burning);
        // Health goes 0, 50, 100, 150, and the fire outlasts the first two repairs.
        Assert.True(v.Repair(50f));
        Assert.True(v.Repair(50f));
        Assert.True(v.burning);
        Assert.True(v.Repair(50f));
        Assert.False(v.burning);
        Assert.Equal(150f, v.health);
        // 6 s is longer than the burn time of 5 s, so a death still pending from the fire would
        // show here.
        host.RunFor(6f);
        Assert.False(v.dead);
        // Repair returns false when there is nothing to mend, at full health, and also on a dead
        // vehicle.
        v.health = v.maxHealth;
        Assert.False(v.Repair(50f));
        v.Die();
        Assert.False(v.Repair(50f));
    }

    [Fact]
    public void An_abandoned_vehicle_decays_but_repairing_an_occupied_one_starts_no_decay()
    {
        Ground();
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f));
        var a = Soldier(Team.RED, new Vector3(-3f, 0f, 20f));
        // The soldier takes the passenger seat, and the vehicle stays without an owning team both
        // while he sits there and after he leaves.
        Assert.True(a.EnterSeat(v.seats[1]));
        Assert.Equal(Team.NONE, v.ownerTeam);
        v.Damage(100f);
        Assert.True(v.Repair(50f));
        // 1000 - 100 + 50 = 950. A minute is longer than the 50 s after which an empty vehicle
        // starts to decay, so a countdown begun by the repair would have cost health by now.
        host.RunFor(60f);
        Assert.Equal(950f, v.health);
        a.LeaveSeat();
        Assert.Equal(Team.NONE, v.ownerTeam);
        // The countdown runs from the moment the seat is left: nothing at 49.9 s, 70 health gone
        // at 50.1 s (950 - 70 = 880), and another 70 by 52.1 s.
        host.RunFor(49.9f);
        Assert.Equal(950f, v.health);
        host.RunFor(0.2f);
        Assert.Equal(880f, v.health, 2);
        host.RunFor(2f);
        Assert.Equal(810f, v.health, 2);
        // Someone getting in ends the decay.
        Assert.True(a.EnterSeat(v.seats[0]));
        host.RunFor(10f);
        Assert.Equal(810f, v.health, 2);
    }

    [Fact]
    public void A_destroyed_vehicle_kills_its_enclosed_crew_throws_off_the_rest_and_keeps_no_one()
    {
        Ground();
        // Mask 0b001 encloses seat 0 alone, so the driver dies inside while the two others are
        // thrown off. With no burn time the death follows within the one step below.
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f), seatCount: 3, enclosedSeats: 0b001, configure: x => x.burnTime = 0f);
        var crew = new[] { Soldier(Team.BLUE, new Vector3(-3f, 0f, 19f)), Soldier(Team.BLUE, new Vector3(-3f, 0f, 20f)), Soldier(Team.BLUE, new Vector3(-3f, 0f, 21f)) };
        for (int i = 0; i < 3; i++) Assert.True(crew[i].EnterSeat(v.seats[i]));
        v.Damage(5000f);
        host.Step();
        Assert.True(v.dead);
        Assert.True(crew[0].dead);
        Assert.False(crew[1].dead);
        // Being thrown off knocks the soldier over without costing health.
        Assert.Equal(100f, crew[1].health);
        Assert.True(crew[1].fallenOver);
        Assert.True(crew[2].fallenOver);
        Assert.Equal(1, VehicleStats.vehicleKills);
        foreach (var a in crew)
        {
            Assert.False(a.IsSeated());
            Assert.False(a.transform.IsChildOf(v.transform));
        }
        // Seats are emptied and their objects switched off, which takes their triggers away as
        // well.
        foreach (var s in v.seats)
        {
            Assert.False(s.IsOccupied());
            Assert.False(s.gameObject.activeSelf);
        }
        // The wreck is not entered.
        var d = Soldier(Team.BLUE, new Vector3(-3f, 0f, 22f));
        // Seat 2 is free again, so the refusal comes from the wreck and not from an occupant.
        Assert.False(d.EnterSeat(v.seats[2]));
        Assert.False(d.IsSeated());
    }

    [Fact]
    public void Bots_leave_alone_what_is_stuck_burning_in_the_water_or_fired_on_lately()
    {
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f));
        Assert.True(v.AiShouldEnter());
        v.stuck = true;
        Assert.False(v.AiShouldEnter());
        v.stuck = false;
        v.MarkTakingFire();
        Assert.False(v.AiShouldEnter());
        // Fire on the vehicle is remembered for about 20 s. It hangs weightless at height 0 all
        // that time, which the water checks below depend on.
        host.RunFor(20.1f);
        Assert.True(v.AiShouldEnter());
        // Water exactly at the vehicle's height counts as in the water; one centimetre lower does
        // not.
        WaterLevel.height = 0f;
        Assert.False(v.AiShouldEnter());
        WaterLevel.height = -0.01f;
        Assert.True(v.AiShouldEnter());
    }

    /// <summary>
    /// At 2.2 m to the side the point is outside the hull, which is 1 m to each side, yet inside
    /// the circle of 2.236 m. At 2.3 m it is outside, until a line radius of 0.1 m widens the limit
    /// to 2.336 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f, true)]
    [InlineData(2.2f, 0f, 0f, true)]
    [InlineData(2.3f, 0f, 0f, false)]
    [InlineData(2.3f, 0f, 0.1f, true)]
    public void Coarse_tests_compare_distances_with_the_footprint_radius(float x, float z, float lineRadius, bool overlapping)
    {
        // avoidanceSize (1, 2): a coarse radius of √5 ≈ 2.236 m.
        var v = MakeVehicle<Vehicle>(Vector3.Zero);
        Assert.Equal(overlapping, v.IsCoarseOverlapping(new Vector3(x, 0f, z), lineRadius));
        // A line passing at that distance overlaps the same way; one ending short of the vehicle does not.
        Assert.Equal(overlapping, v.CoarseLineOverlap(new Vector3(x, 0f, -20f), new Vector3(x, 0f, 20f + z), lineRadius));
        Assert.False(v.CoarseLineOverlap(new Vector3(x, 0f, -20f), new Vector3(x, 0f, -10f), lineRadius));
        Assert.True(v.ShouldBeAvoided());
    }

    [Fact]
    public void Ramming_needs_half_a_second_at_three_metres_a_second_and_can_kill()
    {
        // Each soldier has a vehicle in his lane, 3 m apart. At 12 m/s the front, 2 m ahead of the
        // centre, reaches the near one after 0.08 s and the tail leaves him after 0.42 s, before
        // the half second is over. The front reaches the far one, 12 m out, after 0.83 s, when
        // ramming is active.
        Ground();
        var near = Soldier(Team.RED, new Vector3(0f, 0f, 3f));
        var far = Soldier(Team.RED, new Vector3(3f, 0f, 12f));
        // Low health, so that one ramming is enough to kill.
        far.health = 15f;
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0.5f, 0f));
        var w = MakeVehicle<Vehicle>(new Vector3(3f, 0.5f, 0f));
        v.rigidbody!.velocity = w.rigidbody!.velocity = new Vector3(0f, 0f, 12f);
        host.RunFor(0.6f);
        // The near soldier was passed before the vehicle could ram.
        Assert.Equal(100f, near.health);
        Assert.False(near.fallenOver);
        host.RunFor(0.6f);
        Assert.True(far.dead);
        Assert.Equal(1, VehicleStats.vehicleKills);
    }

    /// <summary>
    /// With a multiplier of 10, 60 damage at 8 m/s means 6 m/s counted, so the threshold is 2 m/s:
    /// (8 - 2) * 10 = 60. 1.5 m/s lies below it. The third row repeats the fast crash against the
    /// ragdoll layer, which costs nothing.
    /// </summary>
    [Theory]
    [InlineData(8f, Layers.LEVEL, 60f)]
    [InlineData(1.5f, Layers.LEVEL, 0f)]
    [InlineData(8f, Layers.RAGDOLL, 0f)]
    public void A_crash_hurts_by_the_speed_above_the_threshold_but_never_into_soldiers(float speed, int layer, float damage)
    {
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0.5f, 0f), configure: x => x.crashDamageMultiplier = 10f);
        var wall = Wall(new Vector3(0f, 1.4f, 6f), new Vector3(6f, 3f, 1f));
        wall.gameObject.layer = layer;
        v.rigidbody!.velocity = new Vector3(0f, 0f, speed);
        // The hull front starts 3.5 m from the wall's face. The run covers more than 5 m at either
        // speed, so the slow vehicle arrives too.
        host.RunFor(5f / speed + 0.5f);
        Assert.Equal(1000f - damage, v.health, 1);
    }

    [Fact]
    public void The_block_sensor_reaches_as_far_ahead_as_the_vehicle_goes_in_the_given_time()
    {
        Ground();
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0.5f, 0f), configure: x =>
        {
            var sensor = new GameObject("Block Sensor");
            sensor.transform.SetParent(x.transform, false);
            sensor.transform.localPosition = new Vector3(0f, 0.9f, 2.2f);
            sensor.transform.localScale = new Vector3(2f, 1.2f, 1f);
            x.blockSensor = sensor.transform;
        });
        var near = Soldier(Team.BLUE, new Vector3(0f, 0f, 4f));
        var far = Soldier(Team.BLUE, new Vector3(0.5f, 0f, 9f));
        var buffer = new Collider[8];
        Assert.True(v.HasBlockSensor());
        // Standing still the sensor is 0.1 m deep: nothing lies within it.
        Assert.Equal(0, v.BlockTest(buffer, 1f, Layers.MASK_HITBOX));
        // No frame runs after this, so the vehicle stays in place and the speed alone changes the
        // sensor. In 1 s it goes 8 m: the box reaches from 2.2 m to 10.2 m and takes in both
        // soldiers, at 4 m and 9 m.
        v.rigidbody!.velocity = new Vector3(0f, 0f, 8f);
        int n = v.BlockTest(buffer, 1f, Layers.MASK_HITBOX);
        // Only the first n entries belong to this call; later ones may be left from an earlier
        // call, as the buffer is reused below.
        var owners = buffer.Take(n).Select(c => c.GetComponent<Hitbox>()!.parent).ToList();
        Assert.Contains(near, owners);
        Assert.Contains(far, owners);
        // BlockTest writes the reach into the sensor's own scale, so this must be read before the
        // next call changes it.
        Assert.Equal(new Vector3(2f, 1.2f, 8f), v.blockSensor!.localScale);
        // Half a second gives 4 m, up to 6.2 m, which leaves out the soldier at 9 m.
        n = v.BlockTest(buffer, 0.5f, Layers.MASK_HITBOX);
        owners = buffer.Take(n).Select(c => c.GetComponent<Hitbox>()!.parent).ToList();
        Assert.Contains(near, owners);
        Assert.DoesNotContain(far, owners);
    }
}

/*
 * Drives each special weapon the way its holder would: a test puts it in a soldier's hands, sets
 * fire or aim on the controller or calls SwitchWeapon, steps the world and reads health, squad
 * states, counters or events. A trigger press is one step with fire set, after which it is
 * cleared. The waits between presses matter, because drawing, swinging and cooling down all take
 * simulated time. WeaponStats and MatchEvents are static and outlive a test, so counters are reset
 * before they are compared and handlers are removed at the end.
 */
using Skirmish.Content.Arsenal;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Ai;
using Skirmish.Game.Tests.Vehicles;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>
/// The arsenal's binoculars, blade, wrenches and night-vision goggles in the hands of test soldiers: the
/// player's (not AI-controlled) or a bot's, facing +z.
/// </summary>
public class SpecialWeaponTests
{
    /// <summary>Counts the hit markers the player's hits ask for while the test runs.</summary>
    sealed class HitMarkers : IDisposable
    {
        public int count;
        /// <summary>
        /// The event is static, so the handler stays attached until Dispose; hold this in a using,
        /// or later tests keep feeding the count.
        /// </summary>
        public HitMarkers() => MatchEvents.PlayerHit += Count;
        void Count() => count++;
        public void Dispose() => MatchEvents.PlayerHit -= Count;
    }

    // ---------------- binoculars ----------------

    [Fact]
    public void Binoculars_send_the_nearest_squad_on_foot_and_a_second_spot_within_the_cooldown_is_ignored()
    {
        using var w = new AiWorld(frame: 1f / 60f);
        AiWorld.Ground(400f);
        AiWorld.Wall(new Vector3(0f, 0f, 80f), new Vector3(40f, 6f, 1f));
        WeaponStats.Reset();
        var friends = new[] { w.Bot(0, new Vector3(10f, 0f, 60f)), w.Bot(0, new Vector3(12f, 0f, 60f)), w.Bot(0, new Vector3(0f, 0f, -40f)), w.Bot(0, new Vector3(2f, 0f, -40f)) };
        // This pair stands about 22 m from the spot on the wall, the other about 120 m, so only
        // this one should get the order.
        var near = new Squad(new List<AiActorController> { friends[0], friends[1] }, 0f);
        var far = new Squad(new List<AiActorController> { friends[2], friends[3] }, 0f);
        // Nearer to the spot than the friends, but out of their sight behind the wall.
        var enemy = new Squad(new List<AiActorController> { w.Bot(1, new Vector3(0f, 0f, 90f)) }, 0f);
        var (spotter, c) = WeaponWorld.Holding(w.host, Vector3.Zero, bot: false, "BINOCULARS");
        var binoculars = (Binoculars)spotter.activeWeapon!;
        // Past the cooldown counted from the start of the game.
        w.RunFor(binoculars.configuration.cooldown);

        // Not aimed: the trigger alone spots the wall 80 m ahead.
        c.fire = true;
        w.Step();
        c.fire = false;
        w.Step();
        var marker = Object.FindObjectOfType<BinocsAlert>();
        Assert.True(marker);
        // The wall is 1 m thick and centred on z 80, so the view meets its near face at 79.5.
        Assert.InRange(marker!.transform.position.Z, 79f, 79.7f);
        Assert.Equal(Squad.State.DigIn, near.state);
        Assert.Equal(Squad.State.Stationary, far.state);
        Assert.Equal(Squad.State.Stationary, enemy.state);
        Assert.Equal(1, WeaponStats.binocularOrders);

        // The marker keeps its colour for 0.65 s, fades to black and goes by 1.3 s.
        var material = marker.GetComponentInChildren<Renderer>()!.sharedMaterial!;
        w.RunFor(0.5f);
        Assert.Equal(marker.color, material.GetColor(BinocsAlert.TINT));
        // About 1 s after the spot, between the start of the fade at 0.65 s and its end at 1.3 s;
        // a linear fade would leave some 46 % of the colour, well under the 70 % asked for.
        w.RunFor(0.5f);
        Assert.True(material.GetColor(BinocsAlert.TINT).r < marker.color.r * 0.7f);
        w.RunFor(0.4f);
        // The reference itself is not null; a destroyed object converts to false.
        Assert.False(marker);

        // Within the 3 s cooldown a second spot does nothing.
        near.state = Squad.State.Stationary;
        c.fire = true;
        w.Step();
        c.fire = false;
        w.Step();
        Assert.False(Object.FindObjectOfType<BinocsAlert>());
        Assert.Equal(Squad.State.Stationary, near.state);

        // When every friendly squad has a vehicle, a spot places the marker and orders nobody.
        w.RunFor(2f);
        var car = VehicleWorld.MakeVehicle<Vehicle>(new Vector3(-30f, 0f, 0f));
        // (Bots without a path after an order go off in squads of their own: give each its squad's vehicle.)
        foreach (var friend in friends) friend.squad!.squadVehicle = car;
        c.fire = true;
        w.Step();
        c.fire = false;
        w.Step();
        Assert.True(Object.FindObjectOfType<BinocsAlert>());
        Assert.All(friends, f => Assert.NotEqual(Squad.State.DigIn, f.squad!.state));
        Assert.Equal(1, WeaponStats.binocularOrders);
        // The first spot's cooldown is over by now, so this one comes from the spot that ordered
        // nobody: it uses up the cooldown all the same.
        Assert.True(binoculars.CoolingDown());
    }

    [Fact]
    public void A_bot_with_binoculars_spots_an_enemy_beyond_its_reach_and_the_squad_nearest_it_goes_there()
    {
        using var w = new AiWorld(frame: 1f / 60f);
        AiWorld.Ground(600f);
        WeaponStats.Reset();
        // Past the binoculars' cooldown counted from the start of the game.
        w.RunFor(3f);
        var spotter = w.Bot(0, Vector3.Zero, Vector3.UnitZ, "S-IND7", "BINOCULARS");
        // About 54 m from the enemy, against the spotter's own 160 m.
        var helpers = new Squad(new List<AiActorController> { w.Bot(0, new Vector3(20f, 0f, 110f)), w.Bot(0, new Vector3(22f, 0f, 110f)) }, 0f);
        // Unarmed, 160 m off: beyond the pistol's 60 m.
        var enemy = w.Bot(1, new Vector3(0f, 0f, 160f), -Vector3.UnitZ, new string?[] { null });
        // Stops as soon as an order is counted; 15 s is only the limit for a bot that never spots.
        w.RunFor(15f, () => WeaponStats.binocularOrders > 0);
        Assert.Equal(1, WeaponStats.binocularOrders);
        Assert.Equal(Squad.State.DigIn, helpers.state);
        var marker = Object.FindObjectOfType<BinocsAlert>();
        Assert.True(marker);
        Assert.True(Vector3.Distance(marker!.transform.position, enemy.actor.Position()) < 3f, $"spotted {marker.transform.position}");
        // The pistol is back in hand.
        w.RunFor(0.5f);
        Assert.False(spotter.IsSpotting());
        Assert.Equal("S-IND7", spotter.actor.activeWeapon!.name);
    }

    [Fact]
    public void Every_eighth_bot_carries_binoculars_in_its_last_gear_place()
    {
        using var w = new AiWorld();
        // Creation order matters here, because the choice goes by a bot's index in the
        // ActorManager's list: of 16 bots, those at 7 and 15 are the spotters.
        var bots = Enumerable.Range(0, 16).Select(i => w.Bot(i % 2, new Vector3(3f * i, 0f, 0f))).ToList();
        var spotters = bots.Where(b => b.GetLoadout().gear3?.name == AiActorController.BINOCULARS).ToList();
        Assert.Equal(2, spotters.Count);
        Assert.All(spotters, b => Assert.Equal(AiActorController.SPOTTER_EVERY - 1, ActorManager.instance!.actors!.IndexOf(b.actor) % AiActorController.SPOTTER_EVERY));
        // The others must have the place empty, not filled with some other gear.
        Assert.All(bots.Except(spotters), b => Assert.Null(b.GetLoadout().gear3));
    }

    [Fact]
    public void Aimed_binoculars_read_the_range_to_what_the_view_rests_on()
    {
        using var w = new AiWorld(frame: 1f / 60f);
        AiWorld.Wall(new Vector3(0f, 0f, 137f), new Vector3(40f, 6f, 1f));
        var (spotter, c) = WeaponWorld.Holding(w.host, Vector3.Zero, bot: false, "BINOCULARS");
        var binoculars = (Binoculars)spotter.activeWeapon!;
        w.RunFor(1f);
        // Not aimed yet, so the reading stays at the maximum although the wall is straight ahead.
        Assert.Equal(Binoculars.MAX_RANGE, binoculars.LastRangeReading);
        c.aim = true;
        w.RunFor(0.6f);
        Assert.True(binoculars.scope!.activeInHierarchy);
        // The wall's near face is at 137 - 0.5 = 136.5, and the range counts from the muzzle, not
        // from the soldier's feet. The reading is rounded to whole metres.
        float expected = 136.5f - binoculars.configuration.muzzle.position.Z;
        Assert.Equal((int)MathF.Round(expected), binoculars.LastRangeReading);
        Assert.Equal(binoculars.LastRangeReading.ToString(), binoculars.rangeText!.text);
    }

    // ---------------- blades and wrenches ----------------

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_blade_strikes_after_its_swing_and_only_the_players_strike_shows_a_hit_marker(bool bot, int markers)
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        using var hits = new HitMarkers();
        var (attacker, c) = WeaponWorld.Holding(w.host, Vector3.Zero, bot, "MACHETE");
        var (victim, _) = w.Soldier(new Vector3(0f, 0f, 1.8f), team: 1);
        w.HitZone(victim, new Vector3(0f, 1.3f, 2.2f), new Vector3(0.6f, 1.6f, 0.4f));
        var blade = (MeleeWeapon)attacker.activeWeapon!;
        // Time to draw the blade; a press before it is unholstered would not test the swing.
        w.RunFor(0.6f);
        Assert.True(blade.unholstered);

        c.fire = true;
        w.Step();
        c.fire = false;
        // Stops just short of the moment the blow lands, so the victim must still be unhurt; the
        // next 0.1 s carries it past that moment.
        w.RunFor(blade.swingTime - 0.05f);
        Assert.Equal(100f, victim.health);
        w.RunFor(0.1f);
        Assert.Equal(100f - blade.damage, victim.health, 3);
        Assert.Equal(markers, hits.count);
        // The holder's own hit zone, right at the hand, is never struck.
        Assert.Equal(100f, attacker.health);
    }

    [Fact]
    public void A_wrench_puts_out_a_fire_in_three_strikes_sounds_only_when_it_mends_and_heals_no_soldier()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        var flashes = new List<float>();
        void Flash(float ratio) => flashes.Add(ratio);
        MatchEvents.PlayerRepairedVehicle += Flash;
        try
        {
            WeaponStats.Reset();
            // The long burn time keeps the fire from finishing the vehicle while the strikes are
            // still being made.
            var vehicle = VehicleWorld.MakeVehicle<Vehicle>(new Vector3(0f, 0f, 3.2f), configure: v => v.burnTime = 100f);
            var (mechanic, c) = WeaponWorld.Holding(w.host, Vector3.Zero, bot: false, "WRENCH");
            var wrench = (Wrench)mechanic.activeWeapon!;
            // Without its swing sound the weapon's audio plays nothing but the strike's one-shots.
            wrench.audio!.clip = null;
            w.RunFor(1f);

            // One strike; whether the weapon's audio sounds just after it lands.
            bool Strike()
            {
                // Silences what an earlier strike left playing, so that isPlaying answers for this
                // strike alone.
                wrench.audio!.Stop();
                c.fire = true;
                w.Step();
                c.fire = false;
                w.RunFor(wrench.swingTime + 0.05f);
                bool sounded = wrench.audio.isPlaying;
                // Waits out the cooldown, so that the next call can strike at once.
                w.RunFor(wrench.configuration.cooldown);
                return sounded;
            }

            // At full health the strike mends nothing and stays silent.
            Assert.False(Strike());
            Assert.Equal(0, WeaponStats.vehicleRepairs);

            // Damage equal to full health takes it to 0 and sets it alight without killing it, so
            // the health after three strikes is exactly three repairs.
            vehicle.Damage(vehicle.maxHealth);
            Assert.True(vehicle.burning);
            Assert.True(Strike());
            Strike();
            Assert.True(vehicle.burning);
            Strike();
            Assert.False(vehicle.burning);
            Assert.False(vehicle.dead);
            Assert.Equal(3f * wrench.repairHealth, vehicle.health, 3);
            Assert.Equal(3, WeaponStats.vehicleRepairs);
            // One more than the repairs: the strike at full health mended nothing, yet still
            // raised the event.
            Assert.Equal(4, flashes.Count);
            Assert.Equal(vehicle.GetHealthRatio(), flashes[^1], 4);

            // A wounded friend in reach is struck, not healed.
            vehicle.transform.position = new Vector3(0f, 0f, 30f);
            var (friend, _) = w.Soldier(new Vector3(0f, 0f, 1.6f), team: 0);
            w.HitZone(friend, new Vector3(0f, 1.3f, 1.9f), new Vector3(0.6f, 1.6f, 0.4f));
            // Below full health, so that healing would show as a rise above 60 where the strike
            // must show as a drop.
            friend.health = 60f;
            Strike();
            Assert.Equal(60f - wrench.damage, friend.health, 3);
        }
        finally
        {
            // Runs even when a check fails, since the static event would otherwise keep calling
            // into this test.
            MatchEvents.PlayerRepairedVehicle -= Flash;
        }
    }

    [Theory]
    [InlineData(3.2f)]
    [InlineData(2.3f)]
    [InlineData(1.6f)]
    public void A_wrench_mends_a_vehicle_in_reach_even_with_its_head_already_against_the_hull(float hullAt)
    {
        // The 3.2 m row has the head swing into the hull from outside; the two nearer rows begin
        // with it already inside, where a sweep that finds only newly entered surfaces would miss.
        using var w = new WeaponWorld();
        Arsenal.Create();
        // The hull is 4 m long: from 2.3 m on, the wrench's head starts its swing inside it.
        var vehicle = VehicleWorld.MakeVehicle<Vehicle>(new Vector3(0f, 0f, hullAt));
        var (_, c) = WeaponWorld.Holding(w.host, Vector3.Zero, bot: false, "WRENCH");
        w.RunFor(1f);
        // Half damage leaves room to mend, because a strike on a vehicle at full health changes
        // nothing.
        vehicle.Damage(vehicle.maxHealth * 0.5f);
        float before = vehicle.health;
        c.fire = true;
        w.Step();
        c.fire = false;
        w.RunFor(0.5f);
        Assert.True(vehicle.health > before, $"health {vehicle.health} after a strike at {hullAt} m (was {before})");
    }

    [Fact]
    public void The_golden_wrench_knocks_a_loose_body_away_and_gilds_what_it_mends()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 1.3f, 1.6f);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = false;
        // A visible mesh is needed for the gilding check; the grenade's model merely serves as
        // one.
        ModelBuilder.Instance("Model", ArsenalTemplates.ModelMesh(ArsenalDesigns.Named("FRAG")!), crate.transform);
        var (holder, c) = WeaponWorld.Holding(w.host, Vector3.Zero, bot: false, "GOLDEN WRENCH");
        var golden = (SuperWrench)holder.activeWeapon!;
        w.RunFor(1f);

        c.fire = true;
        w.Step();
        c.fire = false;
        w.RunFor(0.3f);
        Assert.True(body.velocity.Z > 0.5f, $"crate velocity {body.velocity}");
        // The test never sets a drag, so this value comes from the strike.
        Assert.Equal(0.2f, body.drag, 4);
        Assert.Same(golden.goldMaterial, crate.GetComponentInChildren<MeshRenderer>()!.sharedMaterial);

        // Out of the way, so that the second strike meets the vehicle and not the crate.
        Object.Destroy(crate);
        var vehicle = VehicleWorld.MakeVehicle<Vehicle>(new Vector3(0f, 0f, 3.2f));
        ModelBuilder.Instance("Body", ArsenalTemplates.ModelMesh(ArsenalDesigns.Named("FRAG")!), vehicle.transform);
        vehicle.Damage(100f);
        w.RunFor(0.5f);
        c.fire = true;
        w.Step();
        c.fire = false;
        w.RunFor(0.3f);
        // Exactly one repair on top of the 100 lost, so one swing mends only once.
        Assert.Equal(vehicle.maxHealth - 100f + golden.repairHealth, vehicle.health, 3);
        Assert.All(vehicle.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(golden.goldMaterial, r.sharedMaterial));
    }

    // ---------------- night vision ----------------

    [Fact]
    public void Night_vision_switches_at_most_once_per_half_second_and_goes_off_when_dropped()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        var switches = new List<bool>();
        void Switched(bool on) => switches.Add(on);
        MatchEvents.PlayerNightVisionSwitched += Switched;
        try
        {
            var (player, _) = WeaponWorld.Holding(w.host, Vector3.Zero, bot: false, "RK-44", "S-IND7", "NIGHT VISION");
            var goggles = (NightVision)player.weapons[2]!;
            w.RunFor(1f);

            player.SwitchWeapon(2);
            // Only 0.2 s after switching on, so the next call falls within the half second and
            // must change nothing: still on, still one event.
            w.RunFor(0.2f);
            player.SwitchWeapon(2);
            Assert.True(goggles.IsOn);
            Assert.Equal(new[] { true }, switches);
            // The rifle stays in hand; the screen is black at first, clear again by half a second.
            Assert.Equal("RK-44", player.activeWeapon!.name);
            Assert.True(goggles.blackOverlay!.enabled);
            // Now 0.55 s since the switch, enough for the screen to clear and for the next switch
            // to be accepted.
            w.RunFor(0.35f);
            Assert.False(goggles.blackOverlay.enabled);

            player.SwitchWeapon(2);
            Assert.False(goggles.IsOn);
            Assert.Equal(new[] { true, false }, switches);

            w.RunFor(0.6f);
            player.SwitchWeapon(2);
            Assert.True(goggles.IsOn);
            // Dropped while on, so the drop itself has to raise the last off event.
            player.DropWeapon(goggles);
            w.Step();
            Assert.Equal(new[] { true, false, true, false }, switches);

            // A bot's goggles never switch.
            var (bot, _) = WeaponWorld.Holding(w.host, new Vector3(5f, 0f, 0f), bot: true, "RK-44", "S-IND7", "NIGHT VISION");
            w.RunFor(1f);
            bot.SwitchWeapon(2);
            Assert.False(((NightVision)bot.weapons[2]!).IsOn);
            // Still the player's four events: the bot's attempt raised none.
            Assert.Equal(4, switches.Count);
        }
        finally
        {
            MatchEvents.PlayerNightVisionSwitched -= Switched;
        }
    }
}

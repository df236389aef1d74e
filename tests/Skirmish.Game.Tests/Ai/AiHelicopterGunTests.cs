/*
 * Builds helicopters from their templates and checks the guns first at rest, then in use by bots.
 * The first test compares each listed seat with a table of expected weapon and sight. The second
 * seats a pilot and a gunner, makes them a squad already aboard, lets them climb, and only then
 * adds an enemy ahead. It watches ammunition, muzzle index and gun angle frame by frame until both
 * weapons have fired or time runs out.
 */
using Skirmish.Content.Vehicles;
using Skirmish.Game.Ai;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ai;

/// <summary>The helicopters' guns in their seats, and a bot crew using them on an attack run.</summary>
public sealed class AiHelicopterGunTests : IDisposable
{
    readonly AiWorld world = new(frame: 1f / 60f);

    public AiHelicopterGunTests() => AiWorld.Ground(3000f);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_pilot_has_the_rocket_pods_the_gunners_turn_their_guns_and_passengers_have_none()
    {
        var attack = VehicleTemplates.AttackHelicopter(0).Instantiate(new Vector3(0f, 0f, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        var transport = VehicleTemplates.TransportHelicopter(0).Instantiate(new Vector3(30f, 0f, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        world.Step();
        // A null type marks a seat that must have no weapon and no sight.
        var cases = new (Helicopter heli, int seat, Type? gun, string? name)[]
        {
            (attack, 0, typeof(AlternatingMountedWeapon), "ROCKET PODS"),
            (attack, 1, typeof(MountedCameraWeapon), "CHIN GUN"),
            (transport, 0, null, null),
            (transport, 1, typeof(MountedCameraWeapon), "MOUNTED MG"),
            (transport, 2, null, null),
        };
        foreach (var (heli, seat, gun, name) in cases)
        {
            var weapon = heli.seats[seat].weapon;
            // GetType compares the exact class, so a weapon of a derived type would fail.
            Assert.Equal(gun, weapon ? weapon!.GetType() : null);
            if (weapon) Assert.Equal(name, weapon!.gameObject.name);
            // Every gun comes with its sight over the view.
            Assert.Equal(gun != null, heli.seats[seat].hud != null);
        }
        // One pod under each stub wing, both along the nose.
        var pods = (AlternatingMountedWeapon)attack.seats[0].weapon!;
        Assert.Equal(2, pods.muzzles.Length);
        // The helicopter stands unrotated at the origin, so world X is also the sideways offset:
        // the first muzzle is over 1 m to the left, the second as far to the right.
        Assert.True(pods.muzzles[0].position.X < -1f && pods.muzzles[1].position.X > 1f);
        foreach (var m in pods.muzzles) Assert.True(Vector3.Dot(m.forward, attack.transform.forward) > 0.999f);
    }

    [Fact]
    public void On_an_attack_run_the_pilot_fires_both_pods_and_the_gunner_turns_the_chin_gun_onto_the_target()
    {
        var heli = VehicleTemplates.AttackHelicopter(0).Instantiate(new Vector3(0f, 0f, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        // Neither crew member carries a weapon of their own.
        var pilot = world.Bot(0, new Vector3(6f, 0f, 0f), null, new string?[] { null });
        var gunner = world.Bot(0, new Vector3(-6f, 0f, 0f), null, new string?[] { null });
        pilot.helicopterTargetFlightHeight = 45f;
        Assert.True(pilot.actor.EnterSeat(heli.seats[0]));
        Assert.True(gunner.actor.EnterSeat(heli.seats[1]));
        var squad = new Squad(new List<AiActorController> { pilot, gunner }, 0f);
        squad.SetAlreadyInVehicle(heli);
        // Up to its height first, holding station.
        world.RunFor(25f);
        Assert.InRange(heli.transform.position.Y, 25f, 50f);
        var pods = (AlternatingMountedWeapon)heli.seats[0].weapon!;
        var chin = (MountedCameraWeapon)heli.seats[1].weapon!;
        // Full magazines before the enemy appears mean that any later drop comes from the attack
        // run.
        Assert.Equal(pods.configuration.ammo, pods.ammo);
        Assert.Equal(chin.configuration.ammo, chin.ammo);

        var enemy = world.Bot(1, heli.transform.position.Flat() + heli.transform.forward.Flat().normalized * 160f, null, new string?[] { null });
        // Enough health to outlast the hits, so the crew keeps its target.
        enemy.actor.health = 1e6f;
        var used = new HashSet<int>();
        // Starts at the largest possible angle, so the first frame's measurement replaces it.
        float leastChinError = 180f;
        world.RunFor(20f, () =>
        {
            // The muzzle index counts only once a shot has been fired or a reload is under way;
            // the index at rest proves nothing.
            if (pods.ammo < pods.configuration.ammo || pods.reloading) used.Add(pods.CurrentMuzzle);
            var toEnemy = enemy.actor.CenterPosition() - chin.configuration.muzzle.position;
            leastChinError = MathF.Min(leastChinError, Vector3.Angle(chin.configuration.muzzle.forward, toEnemy));
            // Returning true ends the run early, so the 20 s are only an upper limit.
            return used.Count == 2 && chin.ammo < chin.configuration.ammo;
        });
        Assert.True(AiStats.helicopterAttackRuns > 0);
        Assert.Equal(2, used.Count);
        Assert.True(chin.ammo < chin.configuration.ammo, "the chin gun did not fire");
        Assert.True(leastChinError < 5f, $"the chin gun came within {leastChinError}° of the target");
        Assert.False(heli.dead);
    }
}

/*
 * Checks when a spawner puts a vehicle on its place and when it makes the next one. A test lays
 * the ground, builds a spawner through Spawner, lets frames pass with host.Step or host.RunFor,
 * and compares Made with the expected total. The vehicles come from the Plain template through
 * MakeVehicle of the base class, whose constructor also resets the counter that Made reads.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The three respawn rules, waiting on a blocked place and the match without vehicles.</summary>
public sealed class VehicleSpawnerTests : VehicleWorld
{
    static readonly Template Plain = new("Test Vehicle", () => MakeVehicle<Vehicle>(Vector3.Zero).gameObject);

    /// <summary>
    /// The object is built inactive, so that place, template and rule are set before activation
    /// wakes the spawner. Without a position it stands at (0, 0, 30).
    /// </summary>
    VehicleSpawner Spawner(VehicleSpawner.RespawnType rule, Vector3? at = null)
    {
        var go = new GameObject("Spawner");
        go.SetActive(false);
        go.transform.position = at ?? new Vector3(0f, 0f, 30f);
        var s = go.AddComponent<VehicleSpawner>();
        s.vehicleTemplate = Plain;
        s.respawnType = rule;
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// The counter is shared by the spawners of a test, so two of them add up in it.
    /// </summary>
    int Made => VehicleStats.Of("emplacement").spawned;

    /// <summary>Drives the vehicle off: a driver gets in, the vehicle is moved 40 m away.</summary>
    void DriveOff(Vehicle v)
    {
        var a = Soldier(Team.BLUE, v.transform.position + new Vector3(-4f, 0f, 0f));
        Assert.True(a.EnterSeat(v.seats[0]));
        v.transform.position += new Vector3(40f, 0f, 0f);
    }

    [Fact]
    public void After_moved_a_second_vehicle_follows_16_s_after_the_first_was_driven_off_and_none_when_that_one_dies()
    {
        Ground();
        var s = Spawner(VehicleSpawner.RespawnType.AfterMoved);
        host.Step();
        Assert.Equal(1, Made);
        var first = s.LastSpawnedVehicle!;
        DriveOff(first);
        // 15.9 s is just short of the 16 s delay; 0.2 s more carries the clock to 16.1 s.
        host.RunFor(15.9f);
        Assert.Equal(1, Made);
        host.RunFor(0.2f);
        Assert.Equal(2, Made);
        Assert.NotSame(first, s.LastSpawnedVehicle);
        // The first vehicle still exists beside the second, and its death now must not bring a
        // third.
        Assert.True(first);
        first.Damage(5000f);
        host.RunFor(40f);
        Assert.Equal(2, Made);
    }

    [Fact]
    public void After_moved_a_vehicle_destroyed_before_anyone_drove_it_is_replaced()
    {
        Ground();
        var s = Spawner(VehicleSpawner.RespawnType.AfterMoved);
        host.Step();
        s.LastSpawnedVehicle!.Damage(5000f);
        host.RunFor(16.5f);
        // The wreck lies on the place until it is removed, 15 s after its death: then the new one comes.
        Assert.Equal(2, Made);
        host.RunFor(40f);
        Assert.Equal(2, Made);
    }

    [Fact]
    public void After_destroyed_every_death_brings_another_and_never_makes_exactly_one()
    {
        Ground();
        var again = Spawner(VehicleSpawner.RespawnType.AfterDestroyed);
        var once = Spawner(VehicleSpawner.RespawnType.Never, new Vector3(20f, 0f, 30f));
        host.Step();
        Assert.Equal(2, Made);
        // Two vehicles stand at the start. Two rounds of deaths add one each at the first spawner
        // alone: 2 + 2 = 4. A round of 17 s outlasts the 15 s a wreck lies on the place.
        for (int i = 0; i < 2; i++)
        {
            again.LastSpawnedVehicle!.Damage(5000f);
            once.LastSpawnedVehicle!.Damage(5000f);
            host.RunFor(17f);
        }
        Assert.Equal(4, Made);
        Assert.True(once.LastSpawnedVehicle == null || !once.LastSpawnedVehicle);
    }

    [Fact]
    public void A_soldier_on_the_place_holds_back_the_spawn_until_he_leaves()
    {
        Ground();
        // The soldier must stand there before the spawner wakes, 1 m from its centre, or the first
        // vehicle would already be made.
        var a = Soldier(Team.RED, new Vector3(1f, 0f, 30f));
        var s = Spawner(VehicleSpawner.RespawnType.AfterDestroyed);
        host.RunFor(5f);
        Assert.True(s.SpawnIsBlocked());
        Assert.Equal(0, Made);
        a.transform.position = new Vector3(10f, 0f, 30f);
        host.RunFor(1.05f);
        Assert.Equal(1, Made);
        // Now the vehicle itself stands on the place.
        Assert.True(s.SpawnIsBlocked());
    }

    [Fact]
    public void A_match_without_vehicles_makes_none()
    {
        Ground();
        // The flag is set before the spawner exists, so it holds from the spawner's first frame.
        new GameObject("Game").AddComponent<GameManager>().noVehicles = true;
        var s = Spawner(VehicleSpawner.RespawnType.AfterDestroyed);
        host.RunFor(20f);
        Assert.Equal(0, Made);
        Assert.Null(s.LastSpawnedVehicle);
        Assert.Empty(manager.vehicles);
    }
}

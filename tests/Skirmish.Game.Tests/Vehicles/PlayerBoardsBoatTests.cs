using Skirmish.Content.Vehicles;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Tests.Player;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>A player swimming beside a boat gets in with the use key, though his body floats well below its seats.</summary>
public sealed class PlayerBoardsBoatTests : IDisposable
{
    readonly PlayerFixture f = new(floor: false);

    public void Dispose()
    {
        f.Dispose();
        ActorManager.instance = null;
        WaterLevel.height = 0f;
    }

    [Fact]
    public void A_swimmer_beside_a_boat_takes_its_nearest_seat_and_leaves_into_the_water()
    {
        PlayerFixture.Box("sea floor", new Vector3(0f, -4.5f, 0f), new Vector3(600f, 1f, 600f));
        WaterLevel.height = 0f;
        new GameObject("Managers").AddComponent<ActorManager>().StartGame();
        var boat = VehicleTemplates.PatrolBoat(0).Instantiate(new Vector3(3.5f, 0f, 0f), Quaternion.Identity).GetComponent<Boat>()!;
        f.actor.SpawnAt(new Vector3(0f, -1f, 0f));
        f.host.RunFor(3f);
        Assert.True(f.actor.fallenOver && f.actor.inWater);
        Assert.True(boat.seats.Min(s => Vector3.Distance(s.transform.position, f.actor.Position())) > 4f);
        f.player.TouchUse();
        f.host.Step();
        Assert.True(f.actor.IsSeated());
        Assert.Same(boat, f.actor.seat!.vehicle);
        Assert.False(f.actor.fallenOver);

        f.host.RunFor(1.1f);
        f.player.TouchUse();
        f.host.Step();
        Assert.False(f.actor.IsSeated());
        // Out over deep water: in it, deep enough to swim, above the sea floor.
        var feet = f.actor.transform.position;
        Assert.InRange(feet.Y, -2f, -1f);
    }
}

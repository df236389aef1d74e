/*
 * Seats a soldier in a vehicle and checks that he stays put in the seated pose until water throws
 * him out. Both tests start from Seated, which spawns him at the origin and the car 10 m away, so
 * his position shows that the seat holds him.
 */
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Soldiers;

public class SeatedBodyTests : BattleFixture
{
    (Actor soldier, Seat seat) Seated()
    {
        WaterLevel.height = -100f;
        CreateManager();
        var a = SpawnSoldier(Team.BLUE, Vector3.Zero);
        var animator = a.gameObject.AddComponent<Animator>();
        // Assigned before EnterSeat, so the seated flag has an animator to land on.
        a.animator = animator;
        var car = new GameObject("Car");
        car.transform.position = new Vector3(10f, 0f, 0f);
        var vehicle = car.AddComponent<Vehicle>();
        var seatObject = new GameObject("Seat");
        seatObject.transform.SetParent(car.transform, false);
        var seat = seatObject.AddComponent<Seat>();
        seat.vehicle = vehicle;
        Assert.True(a.EnterSeat(seat));
        return (a, seat);
    }

    [Fact]
    public void A_seated_soldier_does_not_walk_and_shows_the_seated_pose()
    {
        var (a, _) = Seated();
        // Walking would carry him 5 m along Z within the second.
        Controller(a).velocity = new Vector3(0f, 0f, 5f);
        host.RunFor(1f);
        Assert.True(a.IsSeated());
        Assert.True(a.animator!.GetBool("seated"));
        Assert.Equal(new Vector3(10f, 0f, 0f), a.transform.position);
    }

    [Fact]
    public void Water_throws_a_seated_soldier_out_of_the_seat_into_the_ragdoll()
    {
        var (a, seat) = Seated();
        WaterLevel.height = 5f;
        host.Step();
        Assert.True(a.inWater);
        Assert.False(a.IsSeated());
        Assert.False(seat.IsOccupied());
        Assert.True(a.fallenOver);
        var n = Controller(a).notices;
        // Notices are listed in the order they came, so leaving the seat must precede the ragdoll.
        Assert.True(n.IndexOf("EndSeated") < n.IndexOf("StartRagdoll"));
        Assert.False(a.animator!.GetBool("seated"));
    }
}

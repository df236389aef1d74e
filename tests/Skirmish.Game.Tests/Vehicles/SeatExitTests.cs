using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>Where a soldier getting out is put when the seat's own exit is no place to stand.</summary>
public sealed class SeatExitTests : VehicleWorld
{
    /// <summary>True when a standing soldier at these feet overlaps no level geometry or vehicle.</summary>
    static bool Free(Vector3 feet) => Skirmish.Game.Battle.SpawnClearance.IsFree(feet);

    Actor SeatedIn(Vehicle v, int seat)
    {
        var a = Soldier(Team.BLUE, v.transform.position + new Vector3(-4f, 0f, 0f));
        Assert.True(a.EnterSeat(v.seats[seat]));
        return a;
    }

    [Fact]
    public void A_free_exit_is_used_as_it_stands()
    {
        Ground();
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 10f));
        var a = SeatedIn(v, 0);
        host.Step();
        a.LeaveSeat();
        Assert.Equal(v.seats[0].ExitPoint(), a.transform.position);
        Assert.Equal(new Vector3(-2.6f, 0f, 11f), a.transform.position);
    }

    [Fact]
    public void An_exit_in_a_wall_puts_the_soldier_at_the_nearest_free_place_on_the_ground()
    {
        Ground();
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 10f));
        // A wall along the whole left side of the vehicle, where every seat's exit lies.
        Wall(new Vector3(-2.6f, 1.5f, 10f), new Vector3(1.6f, 3f, 12f));
        var a = SeatedIn(v, 1);
        host.Step();
        a.LeaveSeat();
        var p = a.transform.position;
        Assert.Equal(0f, p.Y, 3);
        Assert.True(Free(p), $"put at {p}");
        Assert.True(Vector3.Distance(p, v.transform.position) < 6f, $"put at {p}");
    }

    [Fact]
    public void An_exit_under_the_ground_of_a_slope_puts_the_soldier_on_the_ground()
    {
        // The ground rises 1.5 m for every metre to the left: the exit 2.6 m left lies deep in the hill.
        Terrain(200f, 1f, (x, z) => x < -1.2f ? (-1.2f - x) * 1.5f : 0f);
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 10f));
        var a = SeatedIn(v, 0);
        host.Step();
        a.LeaveSeat();
        var p = a.transform.position;
        Assert.True(Physics.Raycast(p + Vector3.UnitY * 50f, -Vector3.UnitY, out var hit, 100f, Layers.MASK_LEVEL));
        float ground = hit.point.Y;
        Assert.True(p.Y >= ground - 0.05f, $"put at {p}, ground at {ground}");
        Assert.True(p.Y <= ground + 0.05f, $"put at {p}, ground at {ground}");
        Assert.True(Free(p), $"put at {p}");
        Assert.True(hit.normal.Y > 0.7f, $"put on a slope at {p}");
    }

    [Fact]
    public void A_vehicle_walled_in_on_every_side_lets_its_crew_out_on_its_roof()
    {
        Ground();
        var v = MakeVehicle<Vehicle>(new Vector3(0f, 0f, 10f));
        // Solid ground all round, 15 m deep, but for the slot the vehicle stands in.
        Wall(new Vector3(-8f, 2f, 10f), new Vector3(14f, 4f, 30f));
        Wall(new Vector3(8f, 2f, 10f), new Vector3(14f, 4f, 30f));
        Wall(new Vector3(0f, 2f, 18.5f), new Vector3(2f, 4f, 13f));
        Wall(new Vector3(0f, 2f, 1.5f), new Vector3(2f, 4f, 13f));
        var a = SeatedIn(v, 0);
        host.Step();
        a.LeaveSeat();
        Assert.Equal(new Vector3(0f, 1.5f, 10f), a.transform.position);
    }
}

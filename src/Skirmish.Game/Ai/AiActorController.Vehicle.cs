using Skirmish.Engine.Navigation;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// Boarding and leaving vehicles. Bots do not drive yet: they board only a vehicle someone else drives
/// (the player's), as passengers, and get out of one that has no driver left.
/// </summary>
public partial class AiActorController
{
    public const float MAX_VEHICLE_DISTANCE = 150.0f;
    public const float MAX_ENTER_SEAT_DISTANCE = 4.0f;

    public void GotoAndEnterVehicle(Vehicle vehicle)
    {
        targetVehicle = vehicle;
        Goto(vehicle.transform.position);
    }

    public void LeaveVehicle()
    {
        targetVehicle = null;
        if (actor.IsSeated()) actor.LeaveSeat();
    }

    public bool HasTargetVehicle() => targetVehicle;

    /// <summary>The driver or pilot leads its squad. The path settings of each kind of vehicle come with the vehicles.</summary>
    public override void StartSeated(Seat seat)
    {
        if ((seat.type == Seat.Type.Driver || seat.type == Seat.Type.Pilot) && squad != null) squad.MakeLeader(this);
    }

    /// <summary>Back to the path settings of a soldier on foot.</summary>
    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing)
    {
        aquatic = false;
        flying = false;
        cornerSmoother.enabled = false;
        routeVariation.enabled = false;
        pathRequester.tagPenalties[0] = 0;
        pathRequester.endPoint = NavEndPoint.ClosestOnNode;
    }

    /// <summary>Vehicles the AI may enter, free or of the bot's team, within 150 m, nearest first.</summary>
    public List<Vehicle> NearbyNonFullVehicles()
    {
        var result = new List<Vehicle>();
        var vehicles = ActorManager.instance ? ActorManager.instance!.vehicles : null;
        if (vehicles == null) return result;
        var center = actor.CenterPosition();
        foreach (var v in vehicles)
        {
            if (!v || !v.AiShouldEnter() || !Rideable(v) || (v.ownerTeam != Team.NONE && v.ownerTeam != actor.team)) continue;
            if (Vector3.Distance(v.transform.position, center) < MAX_VEHICLE_DISTANCE) result.Add(v);
        }
        result.Sort((a, b) => Vector3.Distance(a.transform.position, center).CompareTo(Vector3.Distance(b.transform.position, center)));
        return result;
    }

    /// <summary>A vehicle a bot can ride in: one with a driver who is not a bot (bots cannot drive yet).</summary>
    static bool Rideable(Vehicle v)
    {
        var driver = v.Driver();
        return driver && !driver!.aiControlled;
    }

    /// <summary>
    /// One step of the vehicle loop: a bot in a vehicle nobody drives gets out with its squad; one heading for
    /// a vehicle follows it while it stays within reach and gets in as a passenger within 4 m of it; when the
    /// vehicle can no longer be ridden the squad gives the boarding up.
    /// </summary>
    internal void VehicleStep()
    {
        if (actor.IsSeated())
        {
            var ride = actor.seat!.vehicle;
            if (ride && !Rideable(ride!)) GetOutOfVehicle();
            return;
        }
        if (!targetVehicle) return;
        var v = targetVehicle!;
        if (v.dead || !Rideable(v))
        {
            GetOutOfVehicle();
            return;
        }
        float distance = Vector3.Distance(actor.CenterPosition(), v.transform.position);
        if (distance > MAX_VEHICLE_DISTANCE)
        {
            GetOutOfVehicle();
            return;
        }
        if (!actor.CanEnterSeat() || actor.fallenOver || actor.inWater) return;
        if (distance < MAX_ENTER_SEAT_DISTANCE)
        {
            CancelPath();
            var seat = v.IsFull() ? null : v.GetEmptySeat();
            if (seat && seat!.type is Seat.Type.Passenger or Seat.Type.Gunner) actor.EnterSeat(seat);
        }
        else if (!hasPath && !calculatingPath)
        {
            // The vehicle moved on since the bot set off towards it.
            Goto(v.transform.position);
        }
    }

    /// <summary>Leaves the vehicle (or the way to it) together with the squad.</summary>
    void GetOutOfVehicle()
    {
        if (squad != null) squad.ExitVehicle();
        else LeaveVehicle();
    }
}

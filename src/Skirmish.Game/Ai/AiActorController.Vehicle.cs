using Skirmish.Engine.Navigation;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// Boarding and leaving vehicles. Driving, flying and the vehicle loops are added with the vehicles; until
/// then the registry holds no vehicles and these answers are never asked for one.
/// </summary>
public partial class AiActorController
{
    public const float MAX_VEHICLE_DISTANCE = 150.0f;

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
            if (!v || !v.AiShouldEnter() || (v.ownerTeam != Team.NONE && v.ownerTeam != actor.team)) continue;
            if (Vector3.Distance(v.transform.position, center) < MAX_VEHICLE_DISTANCE) result.Add(v);
        }
        result.Sort((a, b) => Vector3.Distance(a.transform.position, center).CompareTo(Vector3.Distance(b.transform.position, center)));
        return result;
    }
}

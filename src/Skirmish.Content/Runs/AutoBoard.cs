using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Runs;

/// <summary>
/// For looking at the vehicles without walking to them: once the player has spawned, puts him in the
/// nearest live vehicle of a kind, at its gun (the first seat with one; a horn is no gun), else at the
/// wheel. Once per match; a kind with no vehicle in the level does nothing.
/// </summary>
public sealed class AutoBoard : Behaviour
{
    public const string CAR = "car", TRUCK = "truck", BOAT = "boat", TANK = "tank", EMPLACEMENT = "emplacement", HELICOPTER = "helicopter";

    public string kind = TANK;
    bool done;

    public override void Update()
    {
        if (done) return;
        var player = FpsActorController.instance;
        var soldier = player ? player!.actor : null;
        var vehicles = ActorManager.instance ? ActorManager.instance!.vehicles : null;
        if (!soldier || soldier!.dead || soldier.IsSeated() || vehicles == null) return;
        var at = soldier.Position();
        Vehicle? best = null;
        foreach (var v in vehicles)
        {
            if (!v || v.dead || !Is(v) || v.IsFull()) continue;
            if (!best || Vector3.Distance(v.transform.position, at) < Vector3.Distance(best!.transform.position, at)) best = v;
        }
        if (!best) return;
        done = true;
        var seat = best!.seats.FirstOrDefault(s => s && !s.IsOccupied() && s.weapon && s.weapon is not CarHorn)
            ?? best.seats.FirstOrDefault(s => s && !s.IsOccupied());
        if (seat) soldier.EnterSeat(seat!);
    }

    /// <summary>The light car counts as a car, the transport truck as a truck.</summary>
    bool Is(Vehicle v) => kind switch
    {
        CAR => v is Car && v.name.StartsWith(Vehicles.VehicleTemplates.LIGHT_CAR, StringComparison.Ordinal),
        TRUCK => v is Car && v.name.StartsWith(Vehicles.VehicleTemplates.TRUCK, StringComparison.Ordinal),
        _ => VehicleStats.KindOf(v) == kind,
    };
}

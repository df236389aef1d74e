using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The repair tool: a strike first mends the vehicle in reach (health, and one of the three strikes that
/// put out a fire), then lands on a soldier in reach like any melee strike. It heals no soldier.
/// </summary>
public class Wrench : MeleeWeapon
{
    public const int VEHICLE_HIT_MASK = Layers.MASK_VEHICLE;

    public float repairHealth = 50f;
    public AudioClip? repairSound;

    public override void ShootMeleeRay()
    {
        StrikeVehicle();
        base.ShootMeleeRay();
    }

    /// <summary>The vehicle part of the strike.</summary>
    protected void StrikeVehicle()
    {
        if (!NearestStrike(VEHICLE_HIT_MASK, out var hit)) return;
        var vehicle = hit.collider.GetComponentInParent<Vehicle>();
        if (!vehicle) return;
        bool repaired = vehicle!.Repair(repairHealth);
        HitSomething(hit.collider);
        if (repaired)
        {
            PlayOnce(repairSound);
            WeaponStats.vehicleRepairs++;
        }
        if (userIsPlayer) MatchEvents.RaisePlayerRepairedVehicle(vehicle.GetHealthRatio());
    }
}

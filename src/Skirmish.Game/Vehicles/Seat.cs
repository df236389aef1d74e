using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Vehicles;

/// <summary>
/// A seat of a vehicle: its kind, the seated pose, whether it shelters its occupant, where the occupant
/// gets out (Seat.Exit.cs) and the gun worked from it, if any. The soldier's side of entering and leaving
/// calls in here; the seat tells its vehicle.
/// </summary>
public partial class Seat : Behaviour
{
    public const int LAYER = Common.Layers.SEAT_TRIGGER;

    public enum Type { Driver = 0, Pilot = 1, Gunner = 2, Passenger = 3 }
    public enum SitAnimation { Chair = 0, Quad = 1 }

    public Vehicle? vehicle;
    public Type type = Type.Passenger;
    public SitAnimation animation = SitAnimation.Chair;
    public bool enclosed;
    public Vector3 exitOffset;
    public MountedWeapon? weapon;
    public Actor? occupant;
    public GameObject? hud;
    public float maxOccupantBalance = 200f;

    public bool IsOccupied() => occupant;

    public void SetOccupant(Actor actor)
    {
        occupant = actor;
        if (weapon) weapon!.user = actor;
        if (hud && Vehicle.IsPlayer(actor)) hud!.SetActive(true);
        if (vehicle) vehicle!.OccupantEntered(this);
    }

    public void OccupantLeft()
    {
        var leaver = occupant;
        occupant = null;
        if (weapon)
        {
            weapon!.StopFire();
            weapon.user = null;
        }
        if (hud) hud!.SetActive(false);
        if (vehicle) vehicle!.OccupantLeft(this, leaver);
    }

    /// <summary>Only passengers may use their own hand weapons.</summary>
    public bool CanUseWeapon() => type == Type.Passenger;

    public bool HasMountedWeapon() => weapon;

    public override void Update()
    {
        if (occupant) occupant!.balance = MathF.Min(occupant.balance, maxOccupantBalance);
    }
}

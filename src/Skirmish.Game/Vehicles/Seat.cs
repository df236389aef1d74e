using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;
// seam
namespace Skirmish.Game.Vehicles;

public class Seat : Behaviour
{
    public enum Type { Driver = 0, Pilot = 1, Gunner = 2, Passenger = 3 }
    public enum SitAnimation { Chair = 0, Quad = 1 }

    public Vehicle? vehicle;
    public Type type = Type.Passenger;
    public SitAnimation animation = SitAnimation.Chair;
    public bool enclosed;
    public Vector3 exitOffset;
    public MountedWeapon? weapon;
    public Actor? occupant;

    public bool IsOccupied() => occupant;
    public void SetOccupant(Actor actor) => occupant = actor;
    public void OccupantLeft() => occupant = null;
    public bool CanUseWeapon() => type == Type.Passenger;
    public bool HasMountedWeapon() => weapon;
}

// seam
namespace Skirmish.Game;

public class Seat : Behaviour
{
    /// <summary>
    /// Driver is 0, the default value, so a seat whose type was never set is a driver's seat.
    /// </summary>
    public enum Type { Driver = 0, Pilot = 1, Gunner = 2, Passenger = 3 }

    public Type type;
    public Vehicle? vehicle;
    public bool enclosed;

    public void OccupantLeft() { }

    public bool CanUseWeapon() => true;
}

// seam
namespace Skirmish.Game;

public class Seat : Behaviour
{
    public enum Type { Driver = 0, Pilot = 1, Gunner = 2, Passenger = 3 }

    public Vehicle? vehicle;
    public Type type = Type.Passenger;
    public bool enclosed;

    public void OccupantLeft() { }

    public bool CanUseWeapon() => true;
}

// seam
namespace Skirmish.Game;

public class Seat : Behaviour
{
    public enum Type { Driver = 0, Pilot = 1, Gunner = 2, Passenger = 3 }

    public Vehicle? vehicle;
    public Type type;

    public bool CanUseWeapon() => true;
}

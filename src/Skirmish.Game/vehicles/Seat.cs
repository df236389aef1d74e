// seam
namespace Skirmish.Game;

public class Seat : Behaviour
{
    public Vehicle? vehicle;
    public bool enclosed;

    public void OccupantLeft() { }

    public bool CanUseWeapon() => true;
}

// seam
namespace Skirmish.Game.Vehicles;

public class Helicopter : Vehicle
{
}

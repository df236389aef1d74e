// seam
namespace Skirmish.Game.Vehicles;

public class Car : Vehicle
{
}

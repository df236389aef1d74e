// seam
namespace Skirmish.Game;

/// <summary>
/// Adds nothing to Vehicle; code can tell it apart by type.
/// </summary>
public class Helicopter : Vehicle
{
}

// seam
namespace Skirmish.Game;

/// <summary>
/// Adds nothing to Vehicle; only its type sets it apart.
/// </summary>
public class Car : Vehicle
{
}

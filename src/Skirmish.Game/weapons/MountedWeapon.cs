// seam
namespace Skirmish.Game;

/// <summary>
/// Adds nothing to Weapon, so it shares that class's defaults and virtual methods.
/// </summary>
public class MountedWeapon : Weapon
{
}

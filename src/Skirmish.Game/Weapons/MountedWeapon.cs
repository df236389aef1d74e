// seam
namespace Skirmish.Game.Weapons;

public class MountedWeapon : Weapon
{
}

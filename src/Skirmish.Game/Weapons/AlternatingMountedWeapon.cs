namespace Skirmish.Game.Weapons;

/// <summary>
/// A mounted gun with several barrels that take turns: each projectile leaves from the barrel whose turn it
/// is, and the turn passes to the next (so one shot of several projectiles spreads over consecutive barrels).
/// Needs at least one barrel.
/// </summary>
public class AlternatingMountedWeapon : MountedWeapon
{
    public Transform[] muzzles = [];
    int currentMuzzle;

    public int CurrentMuzzle => currentMuzzle;

    public override Projectile? SpawnProjectile(Vector3 direction)
    {
        if (muzzles.Length == 0) return base.SpawnProjectile(direction);
        var barrel = muzzles[currentMuzzle];
        currentMuzzle = (currentMuzzle + 1) % muzzles.Length;
        return SpawnProjectileAt(barrel ? barrel.position : configuration.muzzle.position, direction);
    }

    /// <summary>Where the next shot leaves.</summary>
    public override Vector3 MuzzlePosition()
    {
        if (muzzles.Length == 0 || !muzzles[currentMuzzle]) return base.MuzzlePosition();
        return muzzles[currentMuzzle].position;
    }
}

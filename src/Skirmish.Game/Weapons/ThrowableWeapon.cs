namespace Skirmish.Game.Weapons;

/// <summary>
/// Grenades and thrown crates. The player's throw animation releases the projectile (its event calls
/// <see cref="SpawnThrowable"/>); a bot's copy, which has no animator, throws at once.
/// </summary>
public class ThrowableWeapon : Weapon
{
    public override void Unholster()
    {
        base.Unholster();
        // The hand takes the next one from the spare store without delay.
        if (ammo == 0) ReloadDone();
    }

    public override void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (CanFire())
        {
            lastFired = Time.time;
            if (animator) animator!.SetTrigger("throw");
            else Shoot(direction, useMuzzleDirection);
        }
        holdingFire = true;
    }

    /// <summary>Called by the throw animation at the moment of release.</summary>
    public void SpawnThrowable()
    {
        Shoot(Vector3.Zero, true);
        Reload(false);
    }

    public override bool CanBeAimed() => !reloading && unholstered && (ammo > 0 || configuration.ammo == -1);
}

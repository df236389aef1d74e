namespace Skirmish.Game.Weapons;

/// <summary>The driver's "gun" of a car: a press sounds the horn. No projectile, no rounds, no recoil.</summary>
public class CarHorn : MountedWeapon
{
    public override void Shoot(Vector3 direction, bool useMuzzleDirection)
    {
        if (configuration.loud && user) user!.Highlight();
        audio?.Play();
        lastFired = Time.time;
    }
}

namespace Skirmish.Game.Soldiers;

/// <summary>Anything a hit zone can hurt. Only soldiers take damage through here; vehicles have their own.</summary>
public class Hurtable : Behaviour
{
    public int team;

    /// <summary>Returns true when the damage was taken; the base takes nothing.</summary>
    public virtual bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction, Vector3 impactForce)
        => false;
}

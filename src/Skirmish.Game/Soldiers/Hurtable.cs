namespace Skirmish.Game.Soldiers;

/// <summary>Anything a hit zone can hurt. Only soldiers take damage through here; vehicles have their own.</summary>
public class Hurtable : Behaviour
{
    public int team;

    /// <summary>Who deals the damage being taken now; <see cref="DamageSource.None"/> outside a damage that names one.</summary>
    public DamageSource damageSource { get; private set; } = DamageSource.None;

    /// <summary>Returns true when the damage was taken; the base takes nothing.</summary>
    public virtual bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction, Vector3 impactForce)
        => false;

    /// <summary><see cref="Damage(float, float, bool, Vector3, Vector3, Vector3)"/> from a known source, so that a death can name its killer.</summary>
    public bool Damage(DamageSource source, float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction, Vector3 impactForce)
    {
        var outer = damageSource;
        damageSource = source;
        try { return Damage(healthDamage, balanceDamage, piercing, point, direction, impactForce); }
        finally { damageSource = outer; }
    }
}

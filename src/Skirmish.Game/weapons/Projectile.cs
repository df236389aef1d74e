// seam
namespace Skirmish.Game;

public class Projectile : Behaviour
{
    public sealed class Configuration
    {
        public float speed = 300f;
        public float impactForce = 200f;
        public bool piercing;
    }

    /// <summary>
    /// Created per projectile, so changing one projectile's speed or force leaves the others as
    /// they were.
    /// </summary>
    public Configuration configuration = new();
    public Actor? source;

    /// <summary>
    /// Zero unless a subclass overrides it, as with BalanceDamage.
    /// </summary>
    public virtual float Damage() => 0f;
    public virtual float BalanceDamage() => 0f;
}

namespace Skirmish.Game.Weapons;

/// <summary>
/// A tank's main gun. The turret is a body of its own held on the hull by <see cref="towerJoint"/>, whose
/// drive target about z is the traverse; the gun sits on <see cref="cannonJoint"/>, a sprung hinge whose
/// target angle is the elevation (within the hinge's limits). Each frame the occupant's wish moves both
/// targets by at most 5°, and the joints carry turret and gun there physically, so a hit or a slope can
/// push them off. A shot kicks the turret back. Once the tank has blown up and the joint is gone, the gun
/// no longer aims.
/// </summary>
public class TankTurret : MountedWeapon
{
    public const float MAX_TURN_DELTA = 5.0f;

    const float BOT_GAIN = 3f;
    const float PLAYER_GAIN = 4f;

    public Camera? camera;
    public ConfigurableJoint? towerJoint;
    public HingeJoint? cannonJoint;
    public Renderer? cannonRenderer;
    Rigidbody? rigidbody;

    public override Camera? ViewCamera() => camera;

    public override void Awake()
    {
        base.Awake();
        rigidbody = GetComponent<Rigidbody>();
    }

    public override void Update()
    {
        base.Update();
        if (!towerJoint) return;
        var v = GetInput();
        var joint = towerJoint!;
        var e = Quat.ToEuler(joint.targetRotation);
        float z = Math.Clamp(e.Z - v.X, e.Z - MAX_TURN_DELTA, e.Z + MAX_TURN_DELTA);
        joint.targetRotation = Quat.Euler(e.X, e.Y, z);
        if (!cannonJoint) return;
        var hinge = cannonJoint!;
        var spring = hinge.spring;
        float t = spring.targetPosition;
        float aim = Math.Clamp(t - v.Y, t - MAX_TURN_DELTA, t + MAX_TURN_DELTA);
        var limits = hinge.limits;
        spring.targetPosition = Math.Clamp(aim, Math.Min(limits.min, limits.max), Math.Max(limits.min, limits.max));
        hinge.spring = spring;
    }

    /// <summary>This frame's turn (traverse x, elevation y, degrees).</summary>
    Vector2 GetInput() => TurretInput(BOT_GAIN, PLAYER_GAIN);

    /// <summary>The shot kicks the turret back at the muzzle, with a little random shove.</summary>
    public override Projectile? SpawnProjectile(Vector3 direction)
    {
        if (rigidbody)
        {
            var muzzle = configuration.muzzle;
            var kick = -muzzle.forward * configuration.kickback + Random.insideUnitSphere * configuration.randomKick;
            rigidbody!.AddForceAtPosition(kick, muzzle.position, ForceMode.Impulse);
        }
        return base.SpawnProjectile(direction);
    }
}

using Skirmish.Content.Arsenal;
using Skirmish.Game.Common;
using Skirmish.Game.Weapons;
using static Skirmish.Content.Arsenal.ModelBuilder.Colors;
using Eff = Skirmish.Game.Weapons.Weapon.Effectiveness;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The helicopters' guns. The attack helicopter's pilot fires its two rocket pods, fixed along the nose and
/// firing in turn, so he aims them by pointing the helicopter; its gunner turns the chin gun with his look
/// and sees through its camera while aiming. The transport's door gunner has a machine gun on a post in the
/// right-hand door, turned the same way.
/// </summary>
public static class HelicopterGuns
{
    const float POD_LENGTH = 1.5f;
    const float POD_RADIUS = 0.2f;

    /// <summary>Unguided rockets for ground targets: a burst of eight, then a long reload.</summary>
    public static readonly WeaponDesign RocketPods = new()
    {
        name = "ROCKET PODS", slot = WeaponManager.WeaponSlot.Primary, projectileKind = ProjectileKind.Rocket, sound = ArsenalSounds.LAUNCHER, echo = null,
        soundVolume = 1f, pictureSize = 1.05f,
        configuration = new Weapon.Configuration
        {
            auto = true, ammo = 8, spareAmmo = 40, resupplyNumber = 0, reloadTime = 6f, cooldown = 0.35f, unholsterTime = 1f, aimFov = 40f,
            forceAutoReload = true, loud = true, kickback = 0.6f, randomKick = 0.2f, spread = 0.008f, snapMagnitude = 0.4f, snapDuration = 0.3f, snapFrequency = 5f,
            aiAllowedAimSpread = 3f, effInfantry = Eff.Yes, effInfantryGroup = Eff.Preferred, effUnarmored = Eff.Preferred, effArmored = Eff.Preferred,
            effAir = Eff.No, effectiveRange = 250f,
        },
        projectile = new Projectile.Configuration { speed = 140f, impactForce = 500f, lifetime = 4f, damage = 350f, balanceDamage = 250f },
        explosion = new ExplodingProjectile.ExplosionConfiguration { damage = 180f, balanceDamage = 300f, force = 600f, damageRange = 5f, balanceRange = 9f, damageFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.05f), balanceFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.1f) },
        // One pod, its open front at the origin: the tube with a lip at the front, the tapered tail, and the
        // noses of the rockets inside peeping out (so its picture reads as a rocket pod, not a plain tube).
        model = m => m
            .Cylinder(new(0f, 0f, -POD_LENGTH / 2f + 0.1f), POD_RADIUS, POD_LENGTH - 0.2f, DarkOlive, segments: 10)
            .Cylinder(new(0f, 0f, -0.04f), POD_RADIUS * 1.1f, 0.08f, Gunmetal, segments: 10)
            .Cylinder(new(0f, 0f, -POD_LENGTH + 0.1f), POD_RADIUS * 0.7f, 0.2f, Gunmetal, segments: 10)
            .Cone(new(0f, 0.09f, 0.04f), 0.045f, 0.14f, Olive, segments: 6)
            .Cone(new(-0.08f, -0.05f, 0.04f), 0.045f, 0.14f, Olive, segments: 6)
            .Cone(new(0.08f, -0.05f, 0.04f), 0.045f, 0.14f, Olive, segments: 6),
        muzzle = new Vector3(0f, 0f, 0.25f), firstPersonOffset = Vector3.Zero, supportHand = null,
    };

    /// <summary>The chin gun: a fast heavy gun against soldiers, light vehicles and aircraft.</summary>
    public static readonly WeaponDesign ChinGun = new()
    {
        name = "CHIN GUN", slot = WeaponManager.WeaponSlot.Primary, sound = ArsenalSounds.MACHINE_GUN, echo = null, soundVolume = 1f, pictureSize = 1.05f,
        configuration = new Weapon.Configuration
        {
            auto = true, ammo = 80, spareAmmo = 400, resupplyNumber = 0, reloadTime = 5f, cooldown = 0.11f, unholsterTime = 0.8f, aimFov = 30f,
            forceAutoReload = true, loud = true, kickback = 0.3f, randomKick = 0.15f, spread = 0.012f, snapMagnitude = 0.2f, snapDuration = 0.2f, snapFrequency = 7f,
            aiAllowedAimSpread = 2f, effInfantry = Eff.Preferred, effInfantryGroup = Eff.Preferred, effUnarmored = Eff.Yes, effArmored = Eff.No,
            effAir = Eff.Yes, effectiveRange = 300f,
        },
        projectile = new Projectile.Configuration { speed = 500f, impactForce = 260f, lifetime = 2f, damage = 40f, balanceDamage = 60f, makesFlybySound = true, flybyPitch = 0.8f, dropoffEnd = 500f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.6f) },
        // Turned about the ball's middle: the breech in the ball, the barrel with its jacket out ahead.
        model = m => m
            .Box(new(0f, 0f, 0.1f), new(0.18f, 0.16f, 0.45f), Gunmetal)
            .Cylinder(new(0f, 0f, 0.7f), 0.035f, 0.9f, Black, segments: 8)
            .Cylinder(new(0f, 0f, 0.5f), 0.06f, 0.35f, Gunmetal, segments: 8),
        muzzle = new Vector3(0f, 0f, 1.2f), firstPersonOffset = Vector3.Zero, supportHand = null,
    };

    /// <summary>The rocket pods at their fronts under <paramref name="mount"/>, a barrel each, firing in turn.</summary>
    public static AlternatingMountedWeapon Pods(Transform mount, Vector3[] fronts, int layer)
    {
        var root = MountedGuns.Node(RocketPods.name, mount, Vector3.Zero, layer);
        var weapon = root.AddComponent<AlternatingMountedWeapon>();
        var first = MountedGuns.Node("Pod 0", root.transform, fronts[0], layer).transform;
        MountedGuns.Arm(weapon, RocketPods, first, layer);
        // Rockets of their own, not the tank's shell.
        weapon.configuration.projectileTemplate = ArsenalTemplates.ProjectileOf(RocketPods);
        var muzzles = new Transform[fronts.Length];
        muzzles[0] = weapon.configuration.muzzle;
        for (int i = 1; i < fronts.Length; i++)
        {
            var pod = MountedGuns.Node("Pod " + i, root.transform, fronts[i], layer).transform;
            ModelBuilder.Instance("Model", ArsenalTemplates.ModelMesh(RocketPods), pod).layer = layer;
            muzzles[i] = MountedGuns.Node("Muzzle", pod, RocketPods.muzzle, layer).transform;
        }
        weapon.muzzles = muzzles;
        return weapon;
    }

    /// <summary>
    /// A gun turned by its occupant's look at <paramref name="at"/>, within a pitch range (positive down),
    /// its sight camera above and behind the breech.
    /// </summary>
    public static MountedCameraWeapon LookGun(Transform mount, Vector3 at, WeaponDesign design, float minPitch, float maxPitch, int layer)
    {
        var root = MountedGuns.Node(design.name, mount, at, layer);
        var weapon = root.AddComponent<MountedCameraWeapon>();
        MountedGuns.Arm(weapon, design, root.transform, layer);
        weapon.minPitch = minPitch;
        weapon.maxPitch = maxPitch;
        var sight = MountedGuns.GunCamera(root.transform, new Vector3(0f, 0.28f, -0.5f));
        sight.fieldOfView = design.configuration.aimFov;
        return weapon;
    }
}

using Skirmish.Content.Arsenal;
using Skirmish.Content.Sounds;
using Skirmish.Game.Common;
using Skirmish.Game.Weapons;
using static Skirmish.Content.Arsenal.ModelBuilder.Colors;
using Eff = Skirmish.Game.Weapons.Weapon.Effectiveness;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The guns fixed to vehicles and emplacements, and the car horn. Each is written down as a weapon design
/// (settings, rounds, model, sound) like the arsenal's items, but is not in the arsenal: it is built into
/// its vehicle. A gun is laid out under its mount as: the gun (component, shot sound) and, for a gun on a
/// ring, "Tower" (turned about its z axis, which points up) → "Turret" (turned about x) → "Gun" (the model,
/// the muzzle and the gun's camera behind it). The gunner's sight is a screen canvas under the seat.
/// </summary>
public static class MountedGuns
{
    /// <summary>Below the HUD (10) and beside the scope (5).</summary>
    public const int SIGHT_SORTING_ORDER = 4;
    const float GUN_CAMERA_FOV = 55f;
    const float RING_CAMERA_RISE = 0.65f;

    static Weapon.Configuration MachineGunSettings(float range)
    {
        var c = new Weapon.Configuration
        {
            auto = true, ammo = 100, spareAmmo = 500, resupplyNumber = 0, reloadTime = 4f, cooldown = 0.09f, unholsterTime = 0.8f,
            aimFov = 40f, forceAutoReload = true, kickback = 0.5f, randomKick = 0.25f, spread = 0.014f,
            snapMagnitude = 0.2f, snapDuration = 0.2f, snapFrequency = 7f, aiAllowedAimSpread = 1.5f,
            effInfantry = Eff.Preferred, effInfantryGroup = Eff.Preferred, effUnarmored = Eff.Yes, effArmored = Eff.No, effAir = Eff.Yes,
            effectiveRange = range,
        };
        return c;
    }

    /// <summary>The pintle machine gun of the light car, the patrol boat and the tank's roof.</summary>
    public static readonly WeaponDesign MachineGun = new()
    {
        name = "MOUNTED MG", slot = WeaponManager.WeaponSlot.Primary, configuration = MachineGunSettings(250f), sound = ArsenalSounds.MACHINE_GUN, echo = null,
        projectile = new Projectile.Configuration { speed = 400f, impactForce = 180f, lifetime = 2f, damage = 28f, balanceDamage = 40f, makesFlybySound = true, flybyPitch = 0.9f, dropoffEnd = 400f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.55f) },
        muzzle = new Vector3(0f, 0.06f, 1.05f), firstPersonOffset = Vector3.Zero, supportHand = null, soundVolume = 1f, pictureSize = 1.1f,
        model = m => m
            .Box(new(0f, 0.05f, 0.1f), new(0.12f, 0.16f, 0.6f), Gunmetal)
            .Cylinder(new(0f, 0.06f, 0.7f), 0.03f, 0.7f, Black, segments: 8)
            .Cylinder(new(0f, 0.06f, 0.55f), 0.05f, 0.3f, Gunmetal, segments: 8)
            .Box(new(-0.13f, 0.02f, 0.1f), new(0.12f, 0.14f, 0.2f), Olive)
            .Box(new(0f, -0.03f, -0.26f), new(0.22f, 0.05f, 0.05f), Black)
            .Box(new(-0.1f, -0.03f, -0.3f), new(0.04f, 0.12f, 0.04f), Black)
            .Box(new(0.1f, -0.03f, -0.3f), new(0.04f, 0.12f, 0.04f), Black)
            .Box(new(0f, 0.16f, 0.25f), new(0.02f, 0.05f, 0.03f), Black),
    };

    /// <summary>The heavy machine gun of the emplacements: more reach, a long belt that never runs out.</summary>
    public static readonly WeaponDesign HeavyMachineGun = new()
    {
        name = "EMPLACED HMG", slot = WeaponManager.WeaponSlot.Primary, sound = ArsenalSounds.MACHINE_GUN, echo = null, soundVolume = 1f, pictureSize = 1.1f,
        configuration = With(MachineGunSettings(320f), c => { c.ammo = 150; c.spareAmmo = -2; c.cooldown = 0.11f; c.spread = 0.01f; c.aimFov = 30f; c.reloadTime = 5f; }),
        projectile = new Projectile.Configuration { speed = 450f, impactForce = 260f, lifetime = 2f, damage = 34f, balanceDamage = 55f, makesFlybySound = true, flybyPitch = 0.8f, dropoffEnd = 500f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.6f) },
        muzzle = new Vector3(0f, 0.07f, 1.3f), firstPersonOffset = Vector3.Zero, supportHand = null,
        model = m => m
            .Box(new(0f, 0.06f, 0.05f), new(0.16f, 0.2f, 0.7f), Gunmetal)
            .Cylinder(new(0f, 0.07f, 0.85f), 0.035f, 0.9f, Black, segments: 8)
            .Cylinder(new(0f, 0.07f, 0.62f), 0.06f, 0.34f, Black, segments: 10)
            .Box(new(0.16f, 0.02f, 0.05f), new(0.14f, 0.18f, 0.28f), Olive)
            .Box(new(0f, 0f, -0.36f), new(0.26f, 0.06f, 0.06f), Black)
            .Box(new(-0.12f, 0f, -0.4f), new(0.04f, 0.14f, 0.05f), Black)
            .Box(new(0.12f, 0f, -0.4f), new(0.04f, 0.14f, 0.05f), Black)
            .Box(new(0f, 0.2f, 0.32f), new(0.02f, 0.07f, 0.03f), Black)
            // The shield, low, with the sight clear above it.
            .Box(new(0f, -0.06f, 0.25f), new(0.62f, 0.26f, 0.03f), DarkOlive)
            .Box(new(-0.26f, 0.12f, 0.25f), new(0.1f, 0.14f, 0.03f), DarkOlive)
            .Box(new(0.26f, 0.12f, 0.25f), new(0.1f, 0.14f, 0.03f), DarkOlive),
    };

    /// <summary>The tank's gun: one shell at a time that bursts where it strikes; for armour, vehicles and groups.</summary>
    public static readonly WeaponDesign Cannon = new()
    {
        name = "TANK CANNON", slot = WeaponManager.WeaponSlot.Primary, projectileKind = ProjectileKind.Rocket, sound = ArsenalSounds.EXPLOSION, echo = null, soundVolume = 1f,
        configuration = new Weapon.Configuration
        {
            auto = false, ammo = 1, spareAmmo = 40, resupplyNumber = 0, reloadTime = 3.5f, cooldown = 0.5f, unholsterTime = 1f, aimFov = 30f,
            forceAutoReload = true, kickback = 4f, randomKick = 1f, spread = 0.003f, snapMagnitude = 1f, snapDuration = 0.5f, snapFrequency = 3f,
            aiAllowedAimSpread = 2.5f, effInfantry = Eff.Yes, effInfantryGroup = Eff.Preferred, effUnarmored = Eff.Preferred, effArmored = Eff.Preferred,
            effAir = Eff.No, effectiveRange = 400f,
        },
        projectile = new Projectile.Configuration { speed = 180f, impactForce = 1500f, lifetime = 5f, damage = 750f, balanceDamage = 300f },
        explosion = new ExplodingProjectile.ExplosionConfiguration { damage = 260f, balanceDamage = 380f, force = 900f, damageRange = 6f, balanceRange = 11f, damageFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.05f), balanceFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.1f) },
        // The picture's model (the tank draws its own gun): mantlet, barrel, fume extractor, muzzle brake.
        model = m => m
            .Box(new(0f, 0f, 0.25f), new(0.9f, 0.55f, 0.45f), DarkOlive)
            .Cylinder(new(0f, 0f, 2.4f), 0.09f, 3.9f, Olive, segments: 10)
            .Cylinder(new(0f, 0f, 2.7f), 0.13f, 0.45f, Olive, segments: 10)
            .Cylinder(new(0f, 0f, 4.2f), 0.14f, 0.28f, Gunmetal, segments: 8),
        muzzle = new Vector3(0f, 0f, 4.3f), firstPersonOffset = Vector3.Zero, supportHand = null, pictureSize = 1f,
    };

    static Weapon.Configuration With(Weapon.Configuration c, Action<Weapon.Configuration> change)
    {
        change(c);
        return c;
    }

    // ---------------- building ----------------

    /// <summary>
    /// A machine gun on a ring at <paramref name="at"/> under <paramref name="mount"/>, facing the mount's
    /// forward, with its camera behind and above the gun, high enough to see over what is round it.
    /// </summary>
    public static MountedTurret RingMachineGun(Transform mount, Vector3 at, int layer)
    {
        var root = Node("Mounted MG", mount, at, layer);
        var tower = Node("Tower", root.transform, Vector3.Zero, layer);
        tower.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        var turret = Node("Turret", tower.transform, Vector3.Zero, layer);
        var gun = Node("Gun", turret.transform, Vector3.Zero, layer);
        gun.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        var weapon = root.AddComponent<MountedTurret>();
        Arm(weapon, MachineGun, gun.transform, layer);
        weapon.towerTransform = tower.transform;
        weapon.turretTransform = turret.transform;
        weapon.camera = GunCamera(gun.transform, new Vector3(0f, RING_CAMERA_RISE, -1.3f));
        // Its line of sight meets the line of fire 120 m out.
        weapon.camera.transform.localRotation = Quat.Euler(MathF.Atan2(RING_CAMERA_RISE, 120f) * Mathf.Rad2Deg, 0f, 0f);
        return weapon;
    }

    /// <summary>The emplacement's heavy gun on its pivot; its sight camera sits at the gunner's eye behind it.</summary>
    public static MountedCameraWeapon EmplacedGun(Transform mount, Vector3 at, int layer)
    {
        var root = Node("Emplaced HMG", mount, at, layer);
        var weapon = root.AddComponent<MountedCameraWeapon>();
        Arm(weapon, HeavyMachineGun, root.transform, layer);
        weapon.minPitch = -30f;
        weapon.maxPitch = 25f;
        var sight = GunCamera(root.transform, new Vector3(0f, 0.27f, -0.55f));
        sight.fieldOfView = HeavyMachineGun.configuration.aimFov;
        return weapon;
    }

    /// <summary>The horn at the driver's seat.</summary>
    public static CarHorn Horn(Transform mount, Vector3 at, int layer)
    {
        var go = Node("Horn", mount, at, layer);
        var audio = go.AddComponent<AudioSource>();
        audio.clip = HornClip;
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 8f;
        audio.maxDistance = 300f;
        var horn = go.AddComponent<CarHorn>();
        horn.configuration = new Weapon.Configuration
        {
            ammo = -1, spareAmmo = -1, auto = false, cooldown = 0.6f, unholsterTime = 0.1f, loud = true, kickback = 0f, randomKick = 0f,
            effInfantry = Eff.No, effInfantryGroup = Eff.No, effUnarmored = Eff.No, effArmored = Eff.No, effAir = Eff.No, effectiveRange = 0f,
            muzzle = go.transform,
        };
        horn.ammo = -1;
        return horn;
    }

    /// <summary>Fills a gun's settings, model, muzzle, flash, projectile, sound and picture from its design.</summary>
    internal static void Arm(Weapon weapon, WeaponDesign d, Transform gun, int layer)
    {
        // Its name is the gun's in the kill feed and the figures.
        weapon.gameObject.name = d.name;
        if (d.name != Cannon.name) ModelBuilder.Instance("Model", ArsenalTemplates.ModelMesh(d), gun).layer = layer;
        var muzzle = Node("Muzzle", gun, d.muzzle, layer).transform;
        ArsenalTemplates.ShotSound(weapon.gameObject, d, 4f, 500f);
        var config = d.configuration.Clone();
        config.muzzle = muzzle;
        config.muzzleFlash = ArsenalTemplates.MuzzleFlash(muzzle, d.projectileKind == ProjectileKind.Rocket);
        config.projectileTemplate = d.projectileKind == ProjectileKind.Rocket ? Shell : ArsenalTemplates.ProjectileOf(d);
        weapon.configuration = config;
        weapon.ammo = config.ammo;
        weapon.uiSprite = WeaponPictures.Sprite(d);
    }

    internal static Camera GunCamera(Transform gun, Vector3 at)
    {
        var go = Node("Gun Camera", gun, at, 0);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = GUN_CAMERA_FOV;
        camera.depth = 1f;
        camera.enabled = false;
        return camera;
    }

    /// <summary>The gunner's sight over the view, shown while the player sits in the seat.</summary>
    public static GameObject Sight(Transform seat, Sprite sprite, float size)
    {
        var canvas = Hud.HudLayout.ScreenCanvas("Gun Sight", SIGHT_SORTING_ORDER, seat);
        canvas.Image("Reticle", sprite, new Color(1f, 1f, 1f, 0.9f), false).Anchor(0.5f, 0.5f).Size(size, size);
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    internal static GameObject Node(string name, Transform parent, Vector3 at, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    // ---------------- the shell and the horn ----------------

    static Template? shell;

    /// <summary>A tank shell: a glowing slug with a faint trail that bursts where it strikes.</summary>
    public static Template Shell => shell ??= new Template("Tank shell", BuildShell);

    static GameObject BuildShell()
    {
        var d = Cannon;
        var go = new GameObject("Tank shell");
        var p = go.AddComponent<ExplodingProjectile>();
        p.configuration = d.projectile.Clone();
        p.explosionConfiguration = d.explosion!.Clone();
        p.smokeTime = 6f;
        var mesh = new ModelBuilder().Box(new Vector3(0f, 0f, -0.4f), new Vector3(0.07f, 0.07f, 0.8f), Color.white).ToMesh("tank shell");
        var body = ModelBuilder.Instance("Tracer", mesh, go.transform, ArsenalTemplates.TracerMaterial);
        p.renderers = new Renderer[] { body.GetComponent<MeshRenderer>()! };
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.75f, 0.4f);
        light.intensity = 1.5f;
        light.range = 6f;
        var trail = Node("Trail", go.transform, new Vector3(0f, 0f, -0.5f), 0);
        trail.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        p.trailParticles = ArsenalTemplates.Particles(trail, new Color(0.85f, 0.85f, 0.85f, 0.35f), size: 0.25f, lifetime: 0.6f, speed: 0.5f, rate: 80f,
            duration: 5f, gravity: 0f, loop: true, additive: false, angle: 4f, playOnAwake: true);
        ArsenalTemplates.AddExplosionEffects(go, out var impact);
        p.impactParticles = impact;
        return go;
    }

    static AudioClip? hornClip;

    /// <summary>Two detuned reedy tones, half a second.</summary>
    static AudioClip HornClip => hornClip ??= AudioClip.Create("car_horn", Horn(), Synth.RATE);

    static float[] Horn()
    {
        int n = Synth.Samples(0.55f);
        var b = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = Synth.T(i);
            float saw1 = 2f * ((t * 415f) % 1f) - 1f, saw2 = 2f * ((t * 523f) % 1f) - 1f;
            b[i] = (saw1 + saw2) * MathF.Min(1f, t * 60f) * MathF.Min(1f, (0.55f - t) * 40f);
        }
        Synth.LowPass(b, 1800f);
        return Synth.Declick(Synth.Normalize(b, 0.6f));
    }
}

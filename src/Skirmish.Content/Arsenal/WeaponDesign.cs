using Skirmish.Game.Common;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Arsenal;

/// <summary>What kind of component a weapon template carries.</summary>
public enum WeaponKind { Gun, Scoped, ShellLoaded, Throwable, Binoculars, Melee, Wrench, GoldenWrench, NightVision, GuidedLauncher }

/// <summary>A sign cut out of an item's flat picture where its outline alone would not tell it apart.</summary>
public enum PictureMark { None, Cross, Rounds }

/// <summary>What a weapon shoots (nothing: binoculars, blades, tools and goggles).</summary>
public enum ProjectileKind { Bullet, Rocket, Grenade, AmmoCrate, MedicalCrate, GuidedMissile, None }

/// <summary>The strike of a melee weapon, and what a repair tool mends per strike.</summary>
public sealed record MeleeStrike(float radius = 0.4f, float range = 2f, float swingTime = 0.15f, float damage = 55f, float balanceDamage = 150f,
    float force = 100f, float repairHealth = 50f);

/// <summary>
/// One arsenal item as a designer writes it down: its kind, settings, projectile, model, hold offsets and
/// sound. The templates, pictures and entries are made from these.
/// </summary>
public sealed class WeaponDesign
{
    public string name = "Weapon";
    public WeaponManager.WeaponSlot slot = WeaponManager.WeaponSlot.Primary;
    public WeaponKind kind = WeaponKind.Gun;
    public ProjectileKind projectileKind = ProjectileKind.Bullet;
    /// <summary>Settings handed to each weapon object (muzzle, effects and template are filled in by the template).</summary>
    public Weapon.Configuration configuration = new();
    public Projectile.Configuration projectile = new();
    public ExplodingProjectile.ExplosionConfiguration? explosion;
    /// <summary>The strike of melee weapons and tools.</summary>
    public MeleeStrike melee = new();
    /// <summary>Model in its own frame: origin at the grip, barrel along +z.</summary>
    public Action<ModelBuilder> model = _ => { };
    /// <summary>Where the barrel ends, in the model's frame.</summary>
    public Vector3 muzzle = new(0f, 0.05f, 0.5f);
    /// <summary>Where the model sits in the first-person view (the player's weapon parent frame).</summary>
    public Vector3 firstPersonOffset = new(0.2f, -0.22f, 0.5f);
    /// <summary>Where the left hand holds the model (model frame); none for one-handed items.</summary>
    public Vector3? supportHand = new Vector3(0f, 0f, 0.3f);
    public Vector3 thirdPersonOffset = Vector3.Zero;
    public float thirdPersonScale = 1f;
    /// <summary>Shot sound, from <see cref="ArsenalSounds"/> (cut to one shot period for automatic weapons).</summary>
    public string sound = ArsenalSounds.RIFLE;
    /// <summary>Distant echo played for the player's shots; none for quiet items.</summary>
    public string? echo = ArsenalSounds.ECHO;
    public float soundVolume = 0.9f;
    public float aiReloadTimePerShell = 0.4f;
    public bool tracer = true;
    /// <summary>The picture's zoom (1 frames the model's length).</summary>
    public float pictureSize = 1f;
    public PictureMark pictureMark = PictureMark.None;
}

/*
 * Builds the table of weapons and gear, one method an item, each returning a WeaponDesign with its
 * handling numbers, projectile, blast, sound, hand and view offsets and model. An item method
 * takes a fresh base configuration, which sets what bots use the item against, and then writes its
 * own numbers over it. The first read of All runs Build and keeps the result; Arsenal walks that
 * list to fill a weapon manager, and Named searches it. Models are stored as functions, so no
 * geometry is made until one is called with a builder.
 */
using static Skirmish.Content.Arsenal.ModelBuilder.Colors;
using Eff = Skirmish.Game.Weapons.Weapon.Effectiveness;
using Slot = Skirmish.Game.Weapons.WeaponManager.WeaponSlot;
using Skirmish.Game.Common;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Arsenal;

/// <summary>
/// The arsenal's items, in arsenal order (the first is the default primary). Effectiveness follows one rule
/// set so that bots pick sensibly: rifles are preferred against lone soldiers, grenades against groups,
/// launchers against vehicles and armour; side arms are the fallback against soldiers only; gear that is
/// not a weapon is never chosen against anything.
/// </summary>
public static partial class ArsenalDesigns
{
    /// <summary>
    /// Built on the first read and then shared: later reads return the same list and the same
    /// WeaponDesign objects, so a change made to one design shows everywhere it is used. Building
    /// on demand also means that the static fields of this partial class, such as GOLD, are set
    /// before an item method reads them.
    /// </summary>
    public static IReadOnlyList<WeaponDesign> All => all ??= Build();
    /// <summary>
    /// Null until All is first read.
    /// </summary>
    static List<WeaponDesign>? all;

    /// <summary>
    /// The position is what a stored loadout refers to: RK-44 is 0, FRAG is 8 and GOLDEN WRENCH is
    /// 17. An item put in before FRAG would move it to 9, and a stored 8 would then bring up the
    /// new item.
    /// </summary>
    static List<WeaponDesign> Build() => new()
    {
        Rk44(), Eagle76(), SlDefender(), SignalDmr(), ReconLrr(), BrawlerLmg(),
        SInd7(), WaspMp(),
        Frag(), AmmoBag(), Medipack(),
        BeuAw1(), Spearhead(),
        // Later additions go last: the loadout screen stores entries by their place in this list.
        Binoculars(), Machete(), Wrench(), NightVisionGoggles(), GoldenWrench(),
    };

    /// <summary>
    /// The match is exact and heeds case, so "WRENCH" is found and "Wrench" is not. An unknown name
    /// gives null, which Arsenal.TemplateNamed passes on. Were two designs to share a name, the one
    /// earlier in the list would win, so names have to stay distinct.
    /// </summary>
    public static WeaponDesign? Named(string name) => All.FirstOrDefault(d => d.name == name);

    /// <summary>
    /// Base of the six primaries. Each call returns a new object, so an item can change its copy
    /// without touching the others. Fields not set here or in the item method, such as auto on the
    /// semi-automatic rifles, keep the defaults of Weapon.Configuration.
    /// </summary>
    static Weapon.Configuration Rifle(float range) => new()
    {
        effInfantry = Eff.Preferred,
        effInfantryGroup = Eff.Yes,
        effUnarmored = Eff.Yes,
        effArmored = Eff.No,
        effAir = Eff.Yes,
        effectiveRange = range,
    };

    /// <summary>
    /// A lone soldier is rated Yes here and Preferred in Rifle; that difference is what makes a
    /// side arm the second choice against him while the primary is usable.
    /// </summary>
    static Weapon.Configuration SideArm(float range) => new()
    {
        effInfantry = Eff.Yes,
        effInfantryGroup = Eff.No,
        effUnarmored = Eff.No,
        effArmored = Eff.No,
        effAir = Eff.No,
        effectiveRange = range,
    };

    /// <summary>
    /// Base of the gear, the launchers and, through Endless, the gadgets. It refuses all targets,
    /// has no range and is silent, so an item that is meant to fight must raise its ratings,
    /// effectiveRange and loud itself, as the grenade and both launchers do.
    /// </summary>
    static Weapon.Configuration NotAWeapon() => new()
    {
        effInfantry = Eff.No,
        effInfantryGroup = Eff.No,
        effUnarmored = Eff.No,
        effArmored = Eff.No,
        effAir = Eff.No,
        effectiveRange = 0f,
        loud = false,
    };

    // ---------------- primaries ----------------

    /// <summary>Assault rifle: automatic, the bots' standard weapon.</summary>
    static WeaponDesign Rk44()
    {
        var c = Rifle(150f);
        // One resupply brings 30 rounds, a full magazine, and the spare store holds five of them.
        c.auto = true; c.ammo = 30; c.spareAmmo = 150; c.resupplyNumber = 30; c.reloadTime = 2.2f;
        // A cooldown of 0.1 s allows ten shots a second, so holding the trigger empties the 30
        // rounds in about 3 s.
        c.cooldown = 0.1f; c.unholsterTime = 0.8f; c.aimFov = 45f;
        c.kickback = 0.8f; c.randomKick = 0.35f; c.spread = 0.012f;
        c.snapMagnitude = 0.25f; c.snapDuration = 0.25f; c.snapFrequency = 6f; c.aiAllowedAimSpread = 1f;
        // Slot, kind and projectileKind are left to the defaults of WeaponDesign, so changing
        // those defaults changes this rifle too. The damage factor falls in a straight line from 1
        // to 0.55, which takes 24 down to 13.2 at the end of the drop-off. The muzzle point
        // belongs to the model: the barrel is centred at 0.52 and 0.22 long, so it ends at 0.63,
        // just past the muzzle at 0.62 and at the same height of 0.045. Move both together, here
        // and in the other guns.
        return new WeaponDesign
        {
            name = "RK-44", configuration = c, sound = ArsenalSounds.RIFLE,
            projectile = new Projectile.Configuration { speed = 360f, impactForce = 120f, lifetime = 2f, damage = 24f, balanceDamage = 24f, makesFlybySound = true, dropoffEnd = 300f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.55f) },
            muzzle = new Vector3(0f, 0.045f, 0.62f), supportHand = new Vector3(0f, 0.0f, 0.32f),
            model = m => m
                .Box(new(0f, 0.035f, 0.06f), new(0.06f, 0.085f, 0.40f), Gunmetal)
                .Box(new(0f, 0.035f, 0.34f), new(0.066f, 0.07f, 0.18f), Polymer)
                .Cylinder(new(0f, 0.045f, 0.52f), 0.012f, 0.22f, Black)
                .Box(new(0f, 0.095f, 0.43f), new(0.012f, 0.05f, 0.015f), Black)
                .Box(new(0f, 0.09f, -0.08f), new(0.02f, 0.03f, 0.04f), Black)
                .Box(new(0f, 0.02f, -0.28f), new(0.05f, 0.09f, 0.26f), Wood)
                .Box(new(0f, -0.055f, -0.03f), new(0.04f, 0.11f, 0.05f), Polymer, new(15f, 0f, 0f))
                .Box(new(0f, -0.085f, 0.12f), new(0.035f, 0.16f, 0.07f), Black, new(-18f, 0f, 0f)),
        };
    }

    /// <summary>Battle rifle: semi-automatic, heavier rounds, longer reach.</summary>
    static WeaponDesign Eagle76()
    {
        var c = Rifle(220f);
        // A magazine holds less than the RK-44's but carries more: 20 rounds of 45 damage make
        // 900, against 30 of 24, or 720.
        c.ammo = 20; c.spareAmmo = 100; c.resupplyNumber = 20; c.reloadTime = 2.5f;
        // With no automatic fire, the cooldown is only a ceiling on how fast the trigger can be
        // pulled, about seven shots a second.
        c.cooldown = 0.14f; c.unholsterTime = 0.9f; c.aimFov = 40f;
        c.kickback = 1.6f; c.randomKick = 0.3f; c.spread = 0.005f;
        c.snapMagnitude = 0.45f; c.snapDuration = 0.3f; c.snapFrequency = 5f; c.aiAllowedAimSpread = 0.9f;
        return new WeaponDesign
        {
            name = "76 EAGLE", configuration = c, sound = ArsenalSounds.RIFLE,
            projectile = new Projectile.Configuration { speed = 420f, impactForce = 200f, lifetime = 2f, damage = 45f, balanceDamage = 45f, makesFlybySound = true, flybyPitch = 0.9f, dropoffEnd = 400f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.6f) },
            muzzle = new Vector3(0f, 0.045f, 0.74f), supportHand = new Vector3(0f, 0f, 0.36f),
            model = m => m
                .Box(new(0f, 0.035f, 0.08f), new(0.062f, 0.09f, 0.44f), Gunmetal)
                .Box(new(0f, 0.03f, 0.40f), new(0.07f, 0.075f, 0.24f), Wood)
                .Cylinder(new(0f, 0.045f, 0.62f), 0.013f, 0.26f, Black)
                .Box(new(0f, 0.11f, 0.02f), new(0.02f, 0.03f, 0.22f), Gunmetal)
                .Box(new(0f, 0.03f, -0.30f), new(0.052f, 0.1f, 0.30f), Wood)
                .Box(new(0f, -0.06f, -0.03f), new(0.04f, 0.11f, 0.05f), DarkWood, new(15f, 0f, 0f))
                .Box(new(0f, -0.07f, 0.14f), new(0.04f, 0.12f, 0.08f), Black),
        };
    }

    /// <summary>Pump shotgun: eight pellets a shot, loaded shell by shell; deadly close, useless far.</summary>
    static WeaponDesign SlDefender()
    {
        var c = Rifle(30f);
        // Rifle rates aircraft Yes, which pellets that fade within 40 m cannot live up to, so the
        // rating is taken back.
        c.effAir = Eff.No;
        // The reload time is short because it goes shell by shell: eight shells at 0.5 s take 4 s.
        // Bots use aiReloadTimePerShell below, where eight at 0.4 s take 3.2 s.
        c.ammo = 8; c.spareAmmo = 40; c.resupplyNumber = 8; c.reloadTime = 0.5f;
        c.cooldown = 0.8f; c.unholsterTime = 0.9f; c.aimFov = 50f;
        // Damage and balance damage below are for one pellet, so a change to the pellet count
        // scales the whole shot. Eight pellets of 14 make 112 up close; at the end of the drop-off
        // the factor 0.15 leaves 2.1 each, or 16.8 together.
        c.projectilesPerShot = 8; c.kickback = 3f; c.randomKick = 0.5f; c.spread = 0.045f;
        c.snapMagnitude = 0.8f; c.snapDuration = 0.35f; c.snapFrequency = 4f; c.aiAllowedAimSpread = 1.6f;
        // A pellet lives 0.5 s, which at 260 m/s is at most about 130 m, well past the 40 m where
        // its drop-off ends. The impact marks get a size of their own, since one shot can leave
        // eight.
        return new WeaponDesign
        {
            name = "SL-DEFENDER", kind = WeaponKind.ShellLoaded, configuration = c, sound = ArsenalSounds.SHOTGUN,
            projectile = new Projectile.Configuration { speed = 260f, impactForce = 60f, lifetime = 0.5f, damage = 14f, balanceDamage = 18f, makesFlybySound = true, flybyPitch = 1.1f, dropoffEnd = 40f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.15f), impactDecalSize = 0.08f },
            muzzle = new Vector3(0f, 0.05f, 0.64f), supportHand = new Vector3(0f, 0.01f, 0.36f), aiReloadTimePerShell = 0.4f,
            model = m => m
                .Box(new(0f, 0.035f, 0.02f), new(0.06f, 0.08f, 0.26f), Gunmetal)
                .Cylinder(new(0f, 0.055f, 0.38f), 0.016f, 0.52f, Black)
                .Cylinder(new(0f, 0.018f, 0.32f), 0.014f, 0.40f, Gunmetal)
                .Box(new(0f, 0.015f, 0.36f), new(0.05f, 0.05f, 0.16f), DarkWood)
                .Box(new(0f, 0.01f, -0.28f), new(0.05f, 0.11f, 0.32f), DarkWood, new(4f, 0f, 0f))
                .Box(new(0f, -0.055f, -0.05f), new(0.04f, 0.1f, 0.05f), DarkWood, new(20f, 0f, 0f)),
        };
    }

    /// <summary>Marksman rifle with a scope: semi-automatic, accurate at medium range.</summary>
    static WeaponDesign SignalDmr()
    {
        var c = Rifle(320f);
        c.ammo = 10; c.spareAmmo = 60; c.resupplyNumber = 10; c.reloadTime = 2.6f;
        // A smaller aimFov magnifies more: 22 here against 45 on the RK-44 and 12 on the RECON
        // LRR.
        c.cooldown = 0.25f; c.unholsterTime = 1f; c.aimFov = 22f;
        // The aim spread allowed to bots shrinks along with the weapon's own spread: 1 for the
        // RK-44, 0.7 here and 0.5 for the RECON LRR. When retuning one of the two, look at the
        // other.
        c.kickback = 1.8f; c.randomKick = 0.25f; c.spread = 0.002f;
        c.snapMagnitude = 0.5f; c.snapDuration = 0.35f; c.snapFrequency = 4f; c.aiAllowedAimSpread = 0.7f;
        // The Scoped kind is set apart from the scope in the model: the tubes at height 0.125 are
        // only shapes, so removing them would not change how the weapon aims.
        return new WeaponDesign
        {
            name = "SIGNAL DMR", kind = WeaponKind.Scoped, configuration = c, sound = ArsenalSounds.SNIPER,
            projectile = new Projectile.Configuration { speed = 520f, impactForce = 220f, lifetime = 2f, damage = 55f, balanceDamage = 50f, makesFlybySound = true, flybyPitch = 0.85f, dropoffEnd = 500f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.7f) },
            muzzle = new Vector3(0f, 0.045f, 0.80f), supportHand = new Vector3(0f, 0f, 0.36f),
            model = m => m
                .Box(new(0f, 0.035f, 0.08f), new(0.06f, 0.085f, 0.46f), Tan)
                .Box(new(0f, 0.035f, 0.42f), new(0.064f, 0.07f, 0.22f), Tan)
                .Cylinder(new(0f, 0.045f, 0.66f), 0.012f, 0.30f, Black)
                .Cylinder(new(0f, 0.125f, 0.08f), 0.022f, 0.30f, Black)
                .Cylinder(new(0f, 0.125f, 0.24f), 0.028f, 0.05f, Black)
                .Box(new(0f, 0.095f, 0.08f), new(0.02f, 0.03f, 0.10f), Black)
                .Box(new(0f, 0.025f, -0.30f), new(0.05f, 0.11f, 0.28f), Tan)
                .Box(new(0f, -0.06f, -0.03f), new(0.04f, 0.11f, 0.05f), Polymer, new(15f, 0f, 0f))
                .Box(new(0f, -0.06f, 0.13f), new(0.035f, 0.1f, 0.07f), Black),
        };
    }

    /// <summary>Bolt-action long-range rifle: one heavy round at a time that goes through vehicle walls.</summary>
    static WeaponDesign ReconLrr()
    {
        var c = Rifle(600f);
        c.ammo = 5; c.spareAmmo = 30; c.resupplyNumber = 5; c.reloadTime = 3.2f;
        // The long cooldown stands for working the bolt. From the first to the last of five shots
        // there are four waits, 5.2 s in all, before the 3.2 s reload.
        c.cooldown = 1.3f; c.unholsterTime = 1.2f; c.aimFov = 12f;
        // With no spread the round leaves exactly along the aim; only the kick after a shot
        // disturbs the next one.
        c.kickback = 3.5f; c.randomKick = 0.3f; c.spread = 0f;
        c.snapMagnitude = 1f; c.snapDuration = 0.5f; c.snapFrequency = 3f; c.aiAllowedAimSpread = 0.5f;
        // The only projectile in the arsenal with piercing set. It keeps most of its force at a
        // distance: 95 damage times 0.8 is 76 at 1000 m, beyond the 600 m at which bots consider
        // the rifle effective.
        return new WeaponDesign
        {
            name = "RECON LRR", kind = WeaponKind.Scoped, configuration = c, sound = ArsenalSounds.SNIPER,
            projectile = new Projectile.Configuration { speed = 800f, impactForce = 400f, lifetime = 2f, damage = 95f, balanceDamage = 110f, piercing = true, makesFlybySound = true, flybyPitch = 0.75f, dropoffEnd = 1000f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.8f) },
            muzzle = new Vector3(0f, 0.045f, 1.0f), supportHand = new Vector3(0f, -0.01f, 0.34f), pictureSize = 1f,
            model = m => m
                .Box(new(0f, 0.035f, 0.10f), new(0.058f, 0.075f, 0.40f), DarkOlive)
                .Cylinder(new(0f, 0.045f, 0.62f), 0.015f, 0.76f, Black)
                .Cylinder(new(0f, 0.13f, 0.08f), 0.026f, 0.36f, Black)
                .Cylinder(new(0f, 0.13f, 0.28f), 0.034f, 0.06f, Black)
                .Cylinder(new(0f, 0.13f, -0.12f), 0.03f, 0.05f, Black)
                .Box(new(0f, 0.10f, 0.08f), new(0.02f, 0.03f, 0.12f), Black)
                .Box(new(0.05f, 0.06f, -0.04f), new(0.06f, 0.015f, 0.015f), Steel)
                .Box(new(0f, 0.02f, -0.32f), new(0.052f, 0.12f, 0.34f), DarkOlive)
                .Box(new(0f, 0.085f, -0.30f), new(0.05f, 0.03f, 0.18f), DarkOlive)
                .Box(new(0f, -0.06f, -0.04f), new(0.04f, 0.11f, 0.05f), Polymer, new(15f, 0f, 0f))
                .Box(new(0f, -0.04f, 0.11f), new(0.034f, 0.06f, 0.06f), Black)
                .Box(new(0.03f, -0.06f, 0.62f), new(0.012f, 0.16f, 0.012f), Black, new(-25f, 0f, 15f))
                .Box(new(-0.03f, -0.06f, 0.62f), new(0.012f, 0.16f, 0.012f), Black, new(-25f, 0f, -15f)),
        };
    }

    /// <summary>Light machine gun: a long belt, loose at range, strong against groups and light vehicles.</summary>
    static WeaponDesign BrawlerLmg()
    {
        // The ratings stay those of Rifle, so bots tell this gun from the other primaries by its
        // range and handling and not by target.
        var c = Rifle(200f);
        // One resupply brings 50 rounds, half a belt, where the other primaries get a full
        // magazine. An empty spare store of 200 thus takes four resupplies to fill.
        c.auto = true; c.ammo = 100; c.spareAmmo = 200; c.resupplyNumber = 50; c.reloadTime = 4.5f;
        // At 0.085 s a shot the belt lasts about 8.5 s of steady fire, which the slow 4.5 s reload
        // and 1.3 s draw pay for.
        c.cooldown = 0.085f; c.unholsterTime = 1.3f; c.aimFov = 45f;
        c.kickback = 1f; c.randomKick = 0.55f; c.spread = 0.02f;
        c.snapMagnitude = 0.3f; c.snapDuration = 0.25f; c.snapFrequency = 7f; c.aiAllowedAimSpread = 1.4f;
        // The view offset is set here, lower and further forward than the pistols', to suit the
        // bulk of the gun.
        return new WeaponDesign
        {
            name = "BRAWLER LMG", configuration = c, sound = ArsenalSounds.MACHINE_GUN,
            projectile = new Projectile.Configuration { speed = 380f, impactForce = 160f, lifetime = 2f, damage = 26f, balanceDamage = 35f, makesFlybySound = true, flybyPitch = 0.95f, dropoffEnd = 350f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.55f) },
            muzzle = new Vector3(0f, 0.05f, 0.86f), supportHand = new Vector3(0f, 0.02f, 0.34f), firstPersonOffset = new(0.21f, -0.24f, 0.5f),
            model = m => m
                .Box(new(0f, 0.04f, 0.08f), new(0.075f, 0.11f, 0.46f), Gunmetal)
                .Cylinder(new(0f, 0.05f, 0.52f), 0.026f, 0.34f, Black, segments: 8)
                .Cylinder(new(0f, 0.05f, 0.76f), 0.014f, 0.20f, Black)
                .Box(new(0f, 0.13f, 0.10f), new(0.02f, 0.035f, 0.14f), Black)
                .Box(new(-0.07f, -0.03f, 0.10f), new(0.08f, 0.10f, 0.12f), Olive)
                .Box(new(0f, 0.03f, -0.30f), new(0.055f, 0.11f, 0.28f), Polymer)
                .Box(new(0f, -0.06f, -0.03f), new(0.042f, 0.11f, 0.05f), Polymer, new(15f, 0f, 0f))
                .Box(new(0.025f, -0.07f, 0.74f), new(0.012f, 0.18f, 0.012f), Black, new(-20f, 0f, 12f))
                .Box(new(-0.025f, -0.07f, 0.74f), new(0.012f, 0.18f, 0.012f), Black, new(-20f, 0f, -12f)),
        };
    }

    // ---------------- side arms ----------------

    /// <summary>Service pistol: the bots' side arm.</summary>
    static WeaponDesign SInd7()
    {
        var c = SideArm(60f);
        // One resupply is one magazine of 12, and the spare store holds five.
        c.ammo = 12; c.spareAmmo = 60; c.resupplyNumber = 12; c.reloadTime = 1.6f;
        c.cooldown = 0.12f; c.unholsterTime = 0.5f; c.aimFov = 55f;
        c.kickback = 1.4f; c.randomKick = 0.4f; c.spread = 0.01f;
        c.snapMagnitude = 0.4f; c.snapDuration = 0.2f; c.snapFrequency = 6f; c.aiAllowedAimSpread = 1.1f;
        // The slot has to be named, since a design without one gets the default that the primaries
        // rely on. A null supportHand means there is no grip point for the second hand. A round
        // does 30 damage up close, more than the RK-44's 24, but only half of that, 15, at the end
        // of its 120 m drop-off.
        return new WeaponDesign
        {
            name = "S-IND7", slot = Slot.Secondary, configuration = c, sound = ArsenalSounds.PISTOL,
            projectile = new Projectile.Configuration { speed = 300f, impactForce = 100f, lifetime = 1.5f, damage = 30f, balanceDamage = 28f, makesFlybySound = true, flybyPitch = 1.1f, dropoffEnd = 120f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.5f) },
            muzzle = new Vector3(0f, 0.05f, 0.17f), supportHand = null, firstPersonOffset = new(0.16f, -0.17f, 0.38f), pictureSize = 1.1f, tracer = false,
            model = m => m
                .Box(new(0f, 0.05f, 0.05f), new(0.032f, 0.035f, 0.2f), Gunmetal)
                .Box(new(0f, 0.025f, 0.05f), new(0.03f, 0.02f, 0.17f), Polymer)
                .Box(new(0f, -0.035f, -0.02f), new(0.03f, 0.11f, 0.045f), Polymer, new(12f, 0f, 0f))
                .Box(new(0f, 0.075f, 0.14f), new(0.006f, 0.012f, 0.008f), Black),
        };
    }

    /// <summary>Machine pistol: automatic, short-ranged, empties fast.</summary>
    static WeaponDesign WaspMp()
    {
        var c = SideArm(35f);
        // At the cooldown below, 20 rounds are gone in about 1.2 s, less than the 1.8 s it takes
        // to reload.
        c.auto = true; c.ammo = 20; c.spareAmmo = 100; c.resupplyNumber = 20; c.reloadTime = 1.8f;
        c.cooldown = 0.06f; c.unholsterTime = 0.5f; c.aimFov = 55f;
        c.kickback = 0.9f; c.randomKick = 0.6f; c.spread = 0.025f;
        c.snapMagnitude = 0.2f; c.snapDuration = 0.15f; c.snapFrequency = 8f; c.aiAllowedAimSpread = 1.3f;
        // Single hits are weak, 16 up close and 6.4 at 80 m. A full magazine does 320 damage at
        // best, below the pistol's 12 times 30, or 360; the gain is in how quickly it arrives.
        return new WeaponDesign
        {
            name = "WASP MP", slot = Slot.Secondary, configuration = c, sound = ArsenalSounds.SMG,
            projectile = new Projectile.Configuration { speed = 280f, impactForce = 70f, lifetime = 1.2f, damage = 16f, balanceDamage = 16f, makesFlybySound = true, flybyPitch = 1.2f, dropoffEnd = 80f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.4f) },
            muzzle = new Vector3(0f, 0.05f, 0.22f), supportHand = null, firstPersonOffset = new(0.16f, -0.18f, 0.38f), pictureSize = 1.05f,
            model = m => m
                .Box(new(0f, 0.045f, 0.06f), new(0.036f, 0.05f, 0.24f), Gunmetal)
                .Box(new(0f, -0.035f, -0.01f), new(0.032f, 0.11f, 0.045f), Polymer, new(10f, 0f, 0f))
                .Box(new(0f, -0.09f, 0.05f), new(0.026f, 0.16f, 0.035f), Black)
                .Box(new(0f, 0.04f, -0.1f), new(0.01f, 0.03f, 0.12f), Black),
        };
    }

    // ---------------- gear ----------------

    /// <summary>Fragmentation grenade: thrown, bounces, blows up three seconds later. For groups.</summary>
    static WeaponDesign Frag()
    {
        var c = NotAWeapon();
        // Only groups are raised, so a lone soldier stays at No and bots do not spend a grenade on
        // him. The range is what a throw can reach, not the size of the blast.
        c.effInfantryGroup = Eff.Preferred; c.effectiveRange = 28f; c.loud = true;
        // One in hand and two spare make three grenades, handed back one at a time by a resupply.
        c.ammo = 1; c.spareAmmo = 2; c.resupplyNumber = 1; c.reloadTime = 0.6f;
        c.cooldown = 1f; c.unholsterTime = 0.6f; c.aimFov = 50f;
        c.kickback = 0f; c.randomKick = 0f; c.spread = 0f; c.aiAllowedAimSpread = 3f;
        // The projectile itself does no damage; its lifetime of 3 s is the fuse, and the harm
        // comes from the explosion. Damage falls in a straight line from 180 at the centre to 0 at
        // 6 m, so about 90 at 3 m. Balance damage reaches further, from 300 down to 30 at 10 m, so
        // soldiers between 6 and 10 m can be knocked about unhurt.
        return new WeaponDesign
        {
            name = "FRAG", slot = Slot.Gear, kind = WeaponKind.Throwable, projectileKind = ProjectileKind.Grenade, configuration = c,
            sound = ArsenalSounds.THROW, echo = null, soundVolume = 0.6f,
            projectile = new Projectile.Configuration { speed = 17f, lifetime = 3f, damage = 0f, balanceDamage = 0f },
            explosion = new ExplodingProjectile.ExplosionConfiguration { damage = 180f, balanceDamage = 300f, force = 600f, damageRange = 6f, balanceRange = 10f, damageFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0f), balanceFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.1f) },
            muzzle = new Vector3(0f, 0.05f, 0.12f), supportHand = null, firstPersonOffset = new(0.17f, -0.18f, 0.36f), pictureSize = 1f, tracer = false,
            model = m => m
                .Sphere(new(0f, 0.02f, 0f), 0.035f, Olive)
                .Cylinder(new(0f, 0.06f, 0f), 0.012f, 0.02f, Gunmetal, upright: true)
                .Box(new(0.012f, 0.045f, -0.005f), new(0.008f, 0.06f, 0.014f), Steel, new(0f, 0f, -10f))
                .Box(new(-0.022f, 0.068f, 0f), new(0.02f, 0.004f, 0.004f), Brass),
        };
    }

    /// <summary>Ammunition bag: thrown as a crate that refills everyone near it every three seconds.</summary>
    static WeaponDesign AmmoBag()
    {
        // The ratings and the range are left as they are, so bots never pick the bag against a
        // target. The wide allowed aim spread of 10 below fits a crate that only has to land
        // roughly in place.
        var c = NotAWeapon();
        c.ammo = 1; c.spareAmmo = 1; c.resupplyNumber = 1; c.reloadTime = 1f;
        c.cooldown = 1f; c.unholsterTime = 0.6f; c.kickback = 0f; c.randomKick = 0f; c.aiAllowedAimSpread = 10f;
        // The name comes from the game's own class, so code that looks for the bag by that name
        // and this entry cannot drift apart. The projectile is the crate: thrown at 6 m/s, against
        // the grenade's 17, harmless, with a lifetime of 30 s.
        return new WeaponDesign
        {
            name = Ammobox.name, slot = Slot.Gear, kind = WeaponKind.Throwable, projectileKind = ProjectileKind.AmmoCrate, configuration = c,
            sound = ArsenalSounds.THROW, echo = null, soundVolume = 0.6f,
            projectile = new Projectile.Configuration { speed = 6f, lifetime = 30f, damage = 0f, balanceDamage = 0f },
            muzzle = new Vector3(0f, 0.05f, 0.25f), supportHand = null, firstPersonOffset = new(0.18f, -0.24f, 0.45f), tracer = false,
            model = m => AmmoCrateModel(m), pictureMark = PictureMark.Rounds,
        };
    }

    /// <summary>Medical pack: thrown as a crate that heals everyone near it; each heal shortens its life.</summary>
    static WeaponDesign Medipack()
    {
        var c = NotAWeapon();
        // One in hand and one spare, the same supply as the ammunition bag.
        c.ammo = 1; c.spareAmmo = 1; c.resupplyNumber = 1; c.reloadTime = 1f;
        c.cooldown = 1f; c.unholsterTime = 0.6f; c.kickback = 0f; c.randomKick = 0f; c.aiAllowedAimSpread = 10f;
        // The class name is written in full because Medipack alone would mean the method of that
        // name in this class. The 30 s lifetime is the most a crate gets, as healing uses it up
        // sooner.
        return new WeaponDesign
        {
            name = Skirmish.Game.Weapons.Medipack.name, slot = Slot.Gear, kind = WeaponKind.Throwable, projectileKind = ProjectileKind.MedicalCrate, configuration = c,
            sound = ArsenalSounds.THROW, echo = null, soundVolume = 0.6f,
            projectile = new Projectile.Configuration { speed = 6f, lifetime = 30f, damage = 0f, balanceDamage = 0f },
            muzzle = new Vector3(0f, 0.05f, 0.25f), supportHand = null, firstPersonOffset = new(0.18f, -0.24f, 0.45f), pictureSize = 1f, tracer = false,
            model = m => MedicalCrateModel(m), pictureMark = PictureMark.Cross,
        };
    }

    /// <summary>
    /// Internal, so that other code of this assembly can build the same crate. The body's side lies
    /// at x 0.11 and its top at y 0.12; the yellow strip spans 0.110 to 0.114 and the lid is 3 mm
    /// wider on each side, so neither shares a visible face with the body and flickers against it.
    /// </summary>
    internal static ModelBuilder AmmoCrateModel(ModelBuilder m) => m
        .Box(new(0f, 0.05f, 0.02f), new(0.22f, 0.14f, 0.30f), Olive)
        .Box(new(0f, 0.125f, 0.02f), new(0.226f, 0.012f, 0.306f), DarkOlive)
        .Box(new(0.112f, 0.05f, 0.02f), new(0.004f, 0.04f, 0.2f), Yellow)
        .Box(new(0f, 0.14f, 0.02f), new(0.03f, 0.02f, 0.12f), Black);

    /// <summary>
    /// Each red cross is two crossed bars, one pair on the side at positive x and one on top. The
    /// top bars span y 0.119 to 0.123 over a body that ends at 0.12, so they stand 3 mm proud. When
    /// resizing the body, move the bars with it or they sink in or float.
    /// </summary>
    internal static ModelBuilder MedicalCrateModel(ModelBuilder m) => m
        .Box(new(0f, 0.05f, 0.02f), new(0.22f, 0.14f, 0.28f), White)
        .Box(new(0.112f, 0.05f, 0.02f), new(0.004f, 0.10f, 0.03f), Red)
        .Box(new(0.112f, 0.05f, 0.02f), new(0.004f, 0.03f, 0.10f), Red)
        .Box(new(0f, 0.121f, 0.02f), new(0.03f, 0.004f, 0.10f), Red)
        .Box(new(0f, 0.121f, 0.02f), new(0.10f, 0.004f, 0.03f), Red)
        .Box(new(0f, 0.135f, 0.02f), new(0.03f, 0.02f, 0.12f), Black);

    // ---------------- large gear ----------------

    /// <summary>Unguided anti-tank rocket launcher: one rocket, then a reload. Preferred against every vehicle.</summary>
    static WeaponDesign BeuAw1()
    {
        var c = NotAWeapon();
        // Lone soldiers and aircraft stay at No: the rocket is unguided, and one shot costs a
        // reload. At 110 m/s it needs about 1.6 s to cover the 180 m range.
        c.effInfantryGroup = Eff.Yes; c.effUnarmored = Eff.Preferred; c.effArmored = Eff.Preferred; c.effectiveRange = 180f; c.loud = true;
        // One loaded and four spare make five rockets, each followed by a 3 s reload.
        c.ammo = 1; c.spareAmmo = 4; c.resupplyNumber = 1; c.reloadTime = 3f;
        c.cooldown = 1f; c.unholsterTime = 1.4f; c.aimFov = 35f;
        c.kickback = 4f; c.randomKick = 0.6f; c.spread = 0.004f;
        c.snapMagnitude = 1.2f; c.snapDuration = 0.5f; c.snapFrequency = 3f; c.aiAllowedAimSpread = 2f;
        // Two sources of harm: the projectile's 650 belongs to the direct hit, the explosion's 260
        // to what stands around it. At the 5 m edge the blast factor of 0.05 leaves 13 damage,
        // while balance damage still has 32 at 9 m. The lifetime of 4 s ends a rocket that hits
        // nothing after about 440 m.
        return new WeaponDesign
        {
            name = "BEU AW1", slot = Slot.LargeGear, projectileKind = ProjectileKind.Rocket, configuration = c, sound = ArsenalSounds.LAUNCHER,
            projectile = new Projectile.Configuration { speed = 110f, impactForce = 600f, lifetime = 4f, damage = 650f, balanceDamage = 300f },
            explosion = new ExplodingProjectile.ExplosionConfiguration { damage = 260f, balanceDamage = 320f, force = 700f, damageRange = 5f, balanceRange = 9f, damageFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.05f), balanceFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.1f) },
            muzzle = new Vector3(0f, 0.08f, 0.62f), supportHand = new Vector3(0f, 0.02f, 0.25f), firstPersonOffset = new(0.2f, -0.14f, 0.25f),
            model = m => m
                .Cylinder(new(0f, 0.08f, 0.08f), 0.048f, 1.08f, Olive, segments: 12)
                .Cylinder(new(0f, 0.08f, 0.6f), 0.056f, 0.06f, DarkOlive, segments: 12)
                .Cylinder(new(0f, 0.08f, -0.44f), 0.058f, 0.05f, DarkOlive, segments: 12)
                .Box(new(0f, -0.0f, 0f), new(0.035f, 0.1f, 0.05f), Polymer, new(12f, 0f, 0f))
                .Box(new(0f, 0.0f, 0.2f), new(0.035f, 0.09f, 0.04f), Polymer)
                .Box(new(-0.06f, 0.12f, 0.14f), new(0.03f, 0.05f, 0.07f), Black)
                .Cone(new(0f, 0.08f, 0.66f), 0.035f, 0.08f, Olive),
        };
    }

    /// <summary>
    /// Guided anti-tank launcher with a sight unit: locks on to a vehicle held in its sight for 2 s (or a point
    /// on the ground) and launches a missile that climbs and dives onto it. Preferred against armour and
    /// aircraft, and a bot's choice against light vehicles beyond its rifle's reach.
    /// </summary>
    static WeaponDesign Spearhead()
    {
        var c = NotAWeapon();
        // Light vehicles get Yes and not Preferred, so the unguided launcher comes first against
        // them, while aircraft are rated for this launcher and not for that one. Soldiers, alone
        // or in groups, stay at No.
        c.effUnarmored = Eff.Yes; c.effArmored = Eff.Preferred; c.effAir = Eff.Preferred; c.effectiveRange = 600f; c.loud = true;
        // One loaded and three spare make four missiles, one fewer than the rockets of the BEU
        // AW1.
        c.ammo = 1; c.spareAmmo = 3; c.resupplyNumber = 1; c.reloadTime = 4f;
        c.cooldown = 1f; c.unholsterTime = 1.8f; c.aimFov = 25f;
        c.kickback = 1.5f; c.randomKick = 0.3f; c.spread = 0f;
        c.snapMagnitude = 0.6f; c.snapDuration = 0.5f; c.snapFrequency = 3f; c.aiAllowedAimSpread = 2f;
        // A straight flight over the 600 m range takes 8 s at 75 m/s; the 30 s lifetime leaves
        // room for the climb and the dive. The tube is centred at 0.08 and 1.16 long, so it ends
        // at 0.66, where the muzzle point sits.
        return new WeaponDesign
        {
            name = "SPEARHEAD", slot = Slot.LargeGear, kind = WeaponKind.GuidedLauncher, projectileKind = ProjectileKind.GuidedMissile, configuration = c, sound = ArsenalSounds.EJECT,
            // The missile's own damage (level flight and steep dive) replaces the projectile damage in flight.
            projectile = new Projectile.Configuration { speed = 75f, impactForce = 800f, lifetime = 30f, damage = 800f, balanceDamage = 300f },
            explosion = new ExplodingProjectile.ExplosionConfiguration { damage = 300f, balanceDamage = 350f, force = 800f, damageRange = 5f, balanceRange = 9f, damageFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.05f), balanceFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0.1f) },
            muzzle = new Vector3(0f, 0.09f, 0.66f), supportHand = new Vector3(0f, 0.03f, 0.25f), firstPersonOffset = new(0.21f, -0.15f, 0.25f),
            // A bot shoulders the tube.
            thirdPersonOffset = new(0f, 0.18f, 0f),
            model = m => m
                .Cylinder(new(0f, 0.09f, 0.08f), 0.07f, 1.16f, Tan, segments: 12)
                .Cylinder(new(0f, 0.09f, 0.64f), 0.078f, 0.06f, Olive, segments: 12)
                .Cylinder(new(0f, 0.09f, -0.48f), 0.078f, 0.06f, Olive, segments: 12)
                .Box(new(-0.12f, 0.09f, -0.02f), new(0.09f, 0.12f, 0.22f), Olive)
                .Cylinder(new(-0.12f, 0.11f, -0.16f), 0.03f, 0.06f, Black)
                .Box(new(-0.12f, 0.09f, 0.095f), new(0.07f, 0.08f, 0.01f), Glass)
                .Box(new(0f, -0.0f, 0f), new(0.035f, 0.1f, 0.05f), Polymer, new(12f, 0f, 0f))
                .Box(new(0f, 0.0f, 0.22f), new(0.035f, 0.09f, 0.04f), Polymer),
        };
    }
}

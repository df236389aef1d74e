using static Skirmish.Content.Arsenal.ModelBuilder.Colors;
using Eff = Skirmish.Game.Weapons.Weapon.Effectiveness;
using Slot = Skirmish.Game.Weapons.WeaponManager.WeaponSlot;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Arsenal;

/// <summary>The arsenal's gadgets and close-quarters tools: binoculars, a blade, the wrenches and night-vision goggles.</summary>
public static partial class ArsenalDesigns
{
    /// <summary>Gear that never runs out and takes no rounds: no magazine, no spare store, no resupply.</summary>
    static Weapon.Configuration Endless(Weapon.Configuration c)
    {
        c.ammo = -1; c.spareAmmo = -1; c.resupplyNumber = 0; c.reloadTime = 0f;
        c.kickback = 0f; c.randomKick = 0f; c.spread = 0f;
        return c;
    }

    /// <summary>Binoculars: a range finder in the sight; the trigger spots a point and sends the nearest friendly squad there.</summary>
    static WeaponDesign Binoculars()
    {
        var c = Endless(NotAWeapon());
        c.cooldown = 3f; c.unholsterTime = 0.5f; c.aimFov = 12f;
        c.snapMagnitude = 0f;
        return new WeaponDesign
        {
            name = "BINOCULARS", slot = Slot.Gear, kind = WeaponKind.Binoculars, projectileKind = ProjectileKind.None, configuration = c,
            sound = ArsenalSounds.SPOT, echo = null, soundVolume = 0.5f, tracer = false,
            muzzle = new Vector3(0f, 0.03f, 0.1f), supportHand = new Vector3(-0.04f, 0f, 0.04f), firstPersonOffset = new(0.15f, -0.2f, 0.4f), pictureSize = 1.15f,
            model = m => m
                .Cylinder(new(0.036f, 0.03f, 0.03f), 0.027f, 0.13f, DarkOlive)
                .Cylinder(new(-0.036f, 0.03f, 0.03f), 0.027f, 0.13f, DarkOlive)
                .Cylinder(new(0.036f, 0.03f, 0.1f), 0.031f, 0.03f, Black)
                .Cylinder(new(-0.036f, 0.03f, 0.1f), 0.031f, 0.03f, Black)
                .Cylinder(new(0.036f, 0.03f, -0.045f), 0.02f, 0.025f, Black)
                .Cylinder(new(-0.036f, 0.03f, -0.045f), 0.02f, 0.025f, Black)
                .Box(new(0f, 0.03f, 0.03f), new(0.05f, 0.022f, 0.06f), Black)
                .Cylinder(new(0f, 0.047f, 0.0f), 0.009f, 0.03f, Gunmetal),
        };
    }

    /// <summary>A blade for close quarters: a swing strikes what stands within two metres.</summary>
    static WeaponDesign Machete()
    {
        var c = Endless(NotAWeapon());
        c.effInfantry = Eff.Yes; c.effectiveRange = 2.5f;
        c.cooldown = 0.6f; c.unholsterTime = 0.4f; c.aimFov = 55f; c.aiAllowedAimSpread = 0.6f;
        c.kickback = 0.4f; c.snapMagnitude = 0.2f; c.snapDuration = 0.25f; c.snapFrequency = 5f;
        return new WeaponDesign
        {
            name = "MACHETE", slot = Slot.Secondary, kind = WeaponKind.Melee, projectileKind = ProjectileKind.None, configuration = c,
            sound = ArsenalSounds.SWING, echo = null, soundVolume = 0.7f, tracer = false, melee = new MeleeStrike(),
            muzzle = new Vector3(0f, 0.02f, 0.05f), supportHand = null, firstPersonOffset = new(0.18f, -0.2f, 0.36f), pictureSize = 1.05f,
            model = m => m
                .Box(new(0f, 0.0f, -0.04f), new(0.028f, 0.036f, 0.13f), DarkWood)
                .Box(new(0f, 0.0f, 0.03f), new(0.04f, 0.05f, 0.012f), Black)
                .Box(new(0f, 0.012f, 0.27f), new(0.005f, 0.05f, 0.46f), Steel)
                .Box(new(0f, 0.03f, 0.5f), new(0.005f, 0.028f, 0.05f), Steel, new(-30f, 0f, 0f)),
        };
    }

    static readonly Color GOLD = new(1f, 0.8f, 0.3f);

    /// <summary>An open-jawed wrench; the golden one is longer and has a ring at its handle's end.</summary>
    static WeaponDesign WrenchDesign(string name, WeaponKind kind, Color metal, Color grip, bool ringEnd) => new()
    {
        name = name, slot = Slot.Gear, kind = kind, projectileKind = ProjectileKind.None, configuration = WrenchSettings(),
        sound = ArsenalSounds.SWING, echo = null, soundVolume = 0.7f, tracer = false, melee = new MeleeStrike(damage: 35f, balanceDamage: 120f, repairHealth: 50f),
        muzzle = new Vector3(0f, 0.02f, 0.05f), supportHand = null, firstPersonOffset = new(0.18f, -0.2f, 0.36f), pictureSize = 1.1f,
        model = m =>
        {
            m.Box(new(0f, 0f, -0.02f), new(0.03f, 0.03f, 0.16f), grip)
             .Box(new(0f, 0f, 0.15f), new(0.02f, 0.024f, 0.2f), metal)
             .Box(new(0f, 0.025f, 0.27f), new(0.024f, 0.03f, 0.06f), metal)
             .Box(new(0f, -0.025f, 0.275f), new(0.024f, 0.03f, 0.05f), metal)
             .Box(new(0f, 0.0f, 0.25f), new(0.024f, 0.02f, 0.02f), metal);
            if (!ringEnd) return;
            m.Box(new(0f, 0f, -0.15f), new(0.02f, 0.024f, 0.12f), metal)
             .Box(new(0f, 0.032f, -0.24f), new(0.022f, 0.014f, 0.07f), metal)
             .Box(new(0f, -0.032f, -0.24f), new(0.022f, 0.014f, 0.07f), metal)
             .Box(new(0f, 0f, -0.28f), new(0.022f, 0.078f, 0.014f), metal);
        },
    };

    static Weapon.Configuration WrenchSettings()
    {
        var c = Endless(NotAWeapon());
        c.cooldown = 0.7f; c.unholsterTime = 0.5f; c.aimFov = 55f;
        c.kickback = 0.4f; c.snapMagnitude = 0.2f; c.snapDuration = 0.25f; c.snapFrequency = 5f;
        return c;
    }

    /// <summary>The repair wrench: each strike mends 50 health of the vehicle in reach (three put out a fire).</summary>
    static WeaponDesign Wrench() => WrenchDesign("WRENCH", WeaponKind.Wrench, Steel, Red, ringEnd: false);

    /// <summary>The golden wrench: mends like the wrench, knocks loose things flying, and turns what it strikes to gold.</summary>
    static WeaponDesign GoldenWrench() => WrenchDesign("GOLDEN WRENCH", WeaponKind.GoldenWrench, GOLD, Brass, ringEnd: true);

    /// <summary>Night-vision goggles: switched on and off from their slot, never drawn.</summary>
    static WeaponDesign NightVisionGoggles()
    {
        var c = Endless(NotAWeapon());
        c.cooldown = 0f; c.unholsterTime = 0f;
        return new WeaponDesign
        {
            name = "NIGHT VISION", slot = Slot.Gear, kind = WeaponKind.NightVision, projectileKind = ProjectileKind.None, configuration = c,
            sound = ArsenalSounds.NIGHT_VISION_ON, echo = null, soundVolume = 0.6f, tracer = false, pictureSize = 1.1f,
            model = m => m
                .Box(new(0f, 0.0f, 0.0f), new(0.14f, 0.035f, 0.03f), Black)
                .Cylinder(new(0.032f, 0.0f, 0.05f), 0.022f, 0.08f, DarkOlive)
                .Cylinder(new(-0.032f, 0.0f, 0.05f), 0.022f, 0.08f, DarkOlive)
                .Cylinder(new(0.032f, 0.0f, 0.095f), 0.017f, 0.01f, Glass)
                .Cylinder(new(-0.032f, 0.0f, 0.095f), 0.017f, 0.01f, Glass)
                .Box(new(0f, 0.03f, 0.02f), new(0.03f, 0.03f, 0.05f), Gunmetal),
        };
    }
}

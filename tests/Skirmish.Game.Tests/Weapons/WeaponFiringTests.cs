/*
 * Checks how a held weapon fires, empties and refills by running a simulated soldier frame by
 * frame. The usual path is to build a WeaponWorld, let Armed equip and draw a weapon made from
 * Config, set wishes on the test controller, run simulated time, then read ammunition, flags and
 * counters. Tests about the draw itself or about two weapons fill the loadout themselves before
 * SpawnAt, because Armed returns only after the draw delay has passed. A controller wish acts only
 * when frames run, so a Step or RunFor has to stand between changing it and asserting.
 */
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>The firing model of a held weapon: trigger, cooldown, magazine, fire loop, reloads.</summary>
public class WeaponFiringTests
{
    /// <summary>
    /// The draw time is fixed at 0.2 s, so Armed runs 0.25 s before handing the weapon over. Tests
    /// that need a longer draw overwrite unholsterTime afterwards.
    /// </summary>
    static Weapon.Configuration Config(bool auto = false, int ammo = 10, int spare = 50, float cooldown = 0.1f, float reload = 1f)
        => new() { auto = auto, ammo = ammo, spareAmmo = spare, cooldown = cooldown, reloadTime = reload, unholsterTime = 0.2f };

    /// <summary>
    /// With a shot every six frames, an automatic weapon fires on frames 1, 7, 13 and so on up to
    /// 55, which makes ten. The eleventh would fall on frame 61, just after the 0.99 s run.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 10)]
    public void HeldTriggerFiresOnceSemiAutomaticAndEveryCooldownAutomatic(bool auto, int expectedShots)
    {
        using var w = new WeaponWorld();
        // 0.095 s is six frames at 60 frames a second.
        var (_, c, weapon) = w.Armed(Config(auto, ammo: 30, cooldown: 0.095f));
        // The counter belongs to the type and not to this world, so only the difference from this
        // reading counts.
        int before = WeaponStats.shotsFired;
        c.fire = true;
        w.RunFor(0.99f);
        Assert.Equal(expectedShots, WeaponStats.shotsFired - before);
        Assert.Equal(30 - expectedShots, weapon.ammo);

        // Releasing clears the press: a semi-automatic weapon fires again on the next one.
        c.fire = false;
        // The weapon has to see a frame with the trigger up. Without this step the trigger would
        // look held throughout, and the semi-automatic case would not fire again.
        w.Step();
        Assert.False(weapon.holdingFire);
        c.fire = true;
        w.Step();
        Assert.Equal(expectedShots + 1, WeaponStats.shotsFired - before);
    }

    /// <summary>
    /// A magazine of -1 must stay at -1, and a held reload wish must not start a reload. A cooldown
    /// of 0.045 s comes to three frames, so 3 s allow about 60 shots; the bound of 55 leaves some
    /// slack.
    /// </summary>
    [Fact]
    public void UnlimitedMagazineFiresForeverAndNeverReloads()
    {
        using var w = new WeaponWorld();
        var (_, c, weapon) = w.Armed(Config(auto: true, ammo: -1, spare: 0, cooldown: 0.045f));
        int before = WeaponStats.shotsFired;
        c.fire = true;
        c.reload = true;
        w.RunFor(3f);
        Assert.True(WeaponStats.shotsFired - before >= 55);
        Assert.Equal(-1, weapon.ammo);
        Assert.False(weapon.reloading);
    }

    /// <summary>
    /// Ammunition is counted per shot and not per projectile: one trigger pull adds eight
    /// Projectile objects but takes the magazine only from 8 to 7.
    /// </summary>
    [Fact]
    public void EightProjectilesPerShotUseOneRound()
    {
        using var w = new WeaponWorld();
        var config = Config(ammo: 8);
        config.projectilesPerShot = 8;
        config.spread = 0.05f;
        var (_, c, weapon) = w.Armed(config);
        int bullets = WeaponWorld.Count<Projectile>();
        c.fire = true;
        w.Step();
        Assert.Equal(bullets + 8, WeaponWorld.Count<Projectile>());
        Assert.Equal(7, weapon.ammo);
    }

    /// <summary>
    /// The three rounds leave on frames 1, 4 and 7, so the magazine is empty within the 0.12 s that
    /// follow the first step. With no spare rounds the automatic reload, which WeaponWorld turns
    /// on, cannot refill it and restart the loop.
    /// </summary>
    [Fact]
    public void LastRoundOfAnAutomaticWeaponFadesTheFireLoopOutWithinItsTime()
    {
        using var w = new WeaponWorld();
        var (_, c, weapon) = w.Armed(Config(auto: true, ammo: 3, spare: 0, cooldown: 0.045f));
        var audio = weapon.audio!;
        c.fire = true;
        w.Step();
        Assert.True(audio.isPlaying && audio.loop);
        w.RunFor(0.12f);
        Assert.Equal(0, weapon.ammo);
        Assert.False(weapon.fireLoopPlaying);
        // The loop flag drops at once while the source is still fading, so the volume is caught
        // between full and silent here. Another 0.14 s must bring it to zero and stop the source.
        float fading = audio.volume;
        Assert.True(fading < weapon.weaponVolume);
        w.RunFor(0.14f);
        Assert.False(audio.isPlaying);
        Assert.Equal(0f, audio.volume, 3);
    }

    /// <summary>
    /// Two separate presses empty the two-round magazine, and the reload must already be running in
    /// the frame of the last shot. When it runs, the spare rounds go from 10 to 8; otherwise the
    /// weapon stays at 0 with all 10 left.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void EmptyMagazineReloadsByItselfOnlyWithTheOptionOrWhenForced(bool option, bool forced, bool reloads)
    {
        using var w = new WeaponWorld();
        // This has to come after the world is created, because the WeaponWorld constructor sets
        // the option to true.
        OptionsUi.GetOptions().autoReload = option;
        var config = Config(ammo: 2, spare: 10, cooldown: 0.05f, reload: 0.5f);
        config.forceAutoReload = forced;
        var (a, c, weapon) = w.Armed(config);
        c.fire = true;
        w.Step();
        c.fire = false;
        w.RunFor(0.1f);
        c.fire = true;
        w.Step();
        c.fire = false;
        Assert.Equal(reloads, weapon.reloading);
        w.RunFor(0.6f);
        Assert.Equal(reloads ? 2 : 0, weapon.ammo);
        Assert.Equal(reloads ? 8 : 10, a.spareAmmo[0]);

        // Asking to reload always works.
        c.reload = true;
        w.RunFor(0.6f);
        Assert.Equal(2, weapon.ammo);
        // The options are reached through a static call and outlive this world, so the value is
        // put back.
        OptionsUi.GetOptions().autoReload = true;
    }

    /// <summary>
    /// The second request comes 0.5 s into a 1 s reload. Had it restarted the wait, the weapon
    /// would still be reloading at 1.05 s. The six missing rounds are taken once, 50 to 44.
    /// </summary>
    [Fact]
    public void ReloadIsIgnoredWhileReloadingOrHolstered()
    {
        using var w = new WeaponWorld();
        var (a, _, weapon) = w.Armed(Config(ammo: 10, spare: 50, reload: 1f));
        weapon.ammo = 4;
        weapon.Reload(false);
        w.RunFor(0.5f);
        weapon.Reload(false);
        w.RunFor(0.55f);
        Assert.False(weapon.reloading);
        Assert.Equal(10, weapon.ammo);
        Assert.Equal(44, a.spareAmmo[0]);
        // Still drawn and full: nothing is left scheduled.
        Assert.False(weapon.IsInvoking(nameof(Weapon.ReloadDone)));

        // The magazine is short again, so being holstered is what makes the weapon refuse this
        // reload.
        weapon.ammo = 4;
        weapon.Holster();
        weapon.Reload(false);
        Assert.False(weapon.reloading);
    }

    /// <summary>
    /// The reload is cut off halfway by switching to the second slot. Neither the second spent
    /// there nor drawing the first weapon again may complete it, so both the 3 loaded and the 50
    /// spare rounds stay.
    /// </summary>
    [Fact]
    public void HolsteringCancelsAReloadAndDrawingAgainKeepsTheOldRounds()
    {
        using var w = new WeaponWorld();
        var second = WeaponWorld.WeaponTemplate(Config());
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet
        {
            primary = WeaponWorld.Entry("First", WeaponWorld.WeaponTemplate(Config(ammo: 10, spare: 50, reload: 1f))),
            secondary = WeaponWorld.Entry("Second", second, WeaponManager.WeaponSlot.Secondary),
        };
        a.SpawnAt(Vector3.Zero);
        var first = a.activeWeapon!;
        w.RunFor(0.3f);
        first.ammo = 3;
        c.reload = true;
        w.Step();
        // The wish is withdrawn after one frame, or the weapon would be asked to reload again as
        // soon as it is back in hand.
        c.reload = false;
        Assert.True(first.reloading);
        w.RunFor(0.5f);
        a.SwitchWeapon(1);
        w.RunFor(1f);
        a.SwitchWeapon(0);
        // This is longer than a draw and a full reload together (0.2 s + 1 s), so a reload that
        // resumed or began anew would show in the counts below.
        w.RunFor(1.5f);
        Assert.Same(first, a.activeWeapon);
        Assert.False(first.reloading);
        Assert.Equal(3, first.ammo);
        Assert.Equal(50, a.spareAmmo[0]);
    }

    /// <summary>
    /// A fall interrupts first the draw and then the reload. After getting up, the soldier is given
    /// slightly more than one full delay each time, 0.65 s for a 0.6 s draw and 1.05 s for a 1 s
    /// reload, and must be ready by then.
    /// </summary>
    [Fact]
    public void FallingOverDuringADrawOrAReloadDoesNotLeaveTheWeaponUnready()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        var config = Config(ammo: 10, spare: 50, reload: 1f);
        config.unholsterTime = 0.6f;
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponWorld.Entry("Gun", WeaponWorld.WeaponTemplate(config)) };
        a.SpawnAt(Vector3.Zero);
        var weapon = a.activeWeapon!;
        w.RunFor(0.2f);
        a.FallOver();
        w.RunFor(1f);
        a.InstantGetUp();
        w.RunFor(0.65f);
        Assert.True(weapon.unholstered);

        weapon.ammo = 2;
        weapon.Reload(false);
        w.RunFor(0.3f);
        a.FallOver();
        w.RunFor(1.5f);
        a.InstantGetUp();
        w.RunFor(1.05f);
        Assert.False(weapon.reloading);
        Assert.Equal(10, weapon.ammo);
        // Eight rounds were missing and are taken only once despite the interruption: 50 - 8 = 42.
        Assert.Equal(42, a.spareAmmo[0]);
    }

    /// <summary>
    /// Four of ten rounds are loaded, so six are missing. A supply of 50 gives all six, a supply of
    /// 3 gives only three (4 + 3 = 7), and 0 gives none. A supply of -2 fills the magazine and is
    /// itself left unchanged.
    /// </summary>
    [Theory]
    [InlineData(50, 4, 10, 44)]
    [InlineData(3, 4, 7, 0)]
    [InlineData(0, 4, 4, 0)]
    [InlineData(-2, 4, 10, -2)]
    public void ReloadTakesWhatIsMissingFromTheSpareRounds(int spare, int loaded, int expectedLoaded, int expectedSpare)
    {
        using var w = new WeaponWorld();
        var (a, _, weapon) = w.Armed(Config(ammo: 10, spare: spare, reload: 0.3f));
        weapon.ammo = loaded;
        weapon.Reload(false);
        w.RunFor(0.35f);
        Assert.Equal(expectedLoaded, weapon.ammo);
        Assert.Equal(expectedSpare, a.spareAmmo[0]);
    }

    /// <summary>
    /// The trigger is held from the moment of spawning. Nothing may fire by 0.45 s, the first shot
    /// must have come by 0.55 s, and at 0.95 s the 0.5 s cooldown must still hold back the second.
    /// </summary>
    [Fact]
    public void NothingFiresBeforeTheDrawDelayOrDuringCooldown()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        var config = Config(auto: true, ammo: 30, cooldown: 0.5f);
        config.unholsterTime = 0.5f;
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponWorld.Entry("Gun", WeaponWorld.WeaponTemplate(config)) };
        a.SpawnAt(Vector3.Zero);
        int before = WeaponStats.shotsFired;
        c.fire = true;
        w.RunFor(0.45f);
        Assert.Equal(0, WeaponStats.shotsFired - before);
        w.RunFor(0.1f);
        Assert.Equal(1, WeaponStats.shotsFired - before);
        w.RunFor(0.4f);
        Assert.Equal(1, WeaponStats.shotsFired - before);
    }

    [Fact]
    public void ShotHighlightsALoudHolderAndHandsBackRecoil()
    {
        using var w = new WeaponWorld();
        var config = Config();
        config.kickback = 2f;
        config.randomKick = 0.2f;
        var (a, c, _) = w.Armed(config);
        Assert.False(a.IsHighlighted());
        c.fire = true;
        w.Step();
        Assert.True(a.IsHighlighted());
        // One shot hands back one impulse: 2 backward along Z, with a random part of at most 0.2.
        // Hence Z lies between -2.2 and -1.8, and the sideways part is no longer than 0.2 plus a
        // rounding margin.
        var kick = Assert.Single(c.recoil);
        Assert.InRange(kick.Z, -2.2f, -1.8f);
        Assert.True(new Vector2(kick.X, kick.Y).Length() <= 0.2f + 1e-4f);
    }

    /// <summary>
    /// Types 0 to 4 pick the five settings in the order they are listed below. Types 5 and -1 match
    /// none and get the infantry value; only that setting is Preferred, so the fallback can be told
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(0, Weapon.Effectiveness.Preferred)]
    [InlineData(1, Weapon.Effectiveness.No)]
    [InlineData(2, Weapon.Effectiveness.Yes)]
    [InlineData(3, Weapon.Effectiveness.No)]
    [InlineData(4, Weapon.Effectiveness.Yes)]
    [InlineData(5, Weapon.Effectiveness.Preferred)]
    [InlineData(-1, Weapon.Effectiveness.Preferred)]
    public void EffectivenessByTargetTypeFallsBackToInfantry(int type, Weapon.Effectiveness expected)
    {
        using var w = new WeaponWorld();
        var weapon = new GameObject("Gun").AddComponent<Weapon>();
        weapon.configuration = new Weapon.Configuration
        {
            effInfantry = Weapon.Effectiveness.Preferred,
            effInfantryGroup = Weapon.Effectiveness.No,
            effUnarmored = Weapon.Effectiveness.Yes,
            effArmored = Weapon.Effectiveness.No,
            effAir = Weapon.Effectiveness.Yes,
        };
        Assert.Equal(expected, weapon.EffectivenessAgainst((Actor.TargetType)type));
        w.Step();
    }

    /// <summary>
    /// The limit itself is already out of range: with 100 m, 99.9 passes and 100 does not.
    /// </summary>
    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]
    [InlineData(150f, false)]
    public void EffectiveOnlyStrictlyInsideTheRange(float range, bool effective)
    {
        var weapon = new Weapon { configuration = new Weapon.Configuration { effectiveRange = 100f } };
        Assert.Equal(effective, weapon.EffectiveAtRange(range));
    }

    /// <summary>
    /// The speed is read from the configuration of the weapon's projectile template, here 420. A
    /// weapon component that was given no template reports 100.
    /// </summary>
    [Fact]
    public void ProjectileSpeedComesFromTheTemplateOr100()
    {
        using var w = new WeaponWorld();
        var with = WeaponWorld.WeaponTemplate(new Weapon.Configuration(), WeaponWorld.BulletTemplate(new Projectile.Configuration { speed = 420f })).Instantiate();
        Assert.Equal(420f, with.GetComponent<Weapon>()!.projectileSpeed);
        var go = new GameObject("Bare");
        var bare = go.AddComponent<Weapon>();
        Assert.Equal(100f, bare.projectileSpeed);
        w.Step();
    }
}

/*
 * Checks the weapon arsenal from its lookups to weapons in use. Most tests open a WeaponWorld,
 * fill the static WeaponManager.instance through Arsenal.Create, give a soldier a loadout by entry
 * name, and then drive his controller's fire, aim and facing while frames pass. The loadout has to
 * be set before SpawnAt, so those soldiers are made with spawn: false. Bots and players are tested
 * apart because bots reload and throw without waiting for the animation, while a player's weapon
 * follows it. The last tests run the tool that writes weapon pictures.
 */
using Skirmish.Content.Arsenal;
using Eff = Skirmish.Game.Weapons.Weapon.Effectiveness;
using Slot = Skirmish.Game.Weapons.WeaponManager.WeaponSlot;
using Type = Skirmish.Game.Soldiers.Actor.TargetType;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>The arsenal's records and queries, its content, the special hand weapons and the picture tool.</summary>
public class ArsenalTests
{
    /// <summary>
    /// An entry with a name and a slot but no template or picture, which is enough for the lookups.
    /// </summary>
    static WeaponManager.WeaponEntry E(string name, Slot slot = Slot.Primary) => new() { name = name, slot = slot };

    [Fact]
    public void LookupsTakeTheFirstExactNameAndListKindsInOrder()
    {
        using var w = new WeaponWorld();
        // Adding the component makes this manager the one the static queries read.
        var manager = new GameObject("Arsenal").AddComponent<WeaponManager>();
        var first = E("RIFLE");
        manager.weapons.AddRange(new[] { first, E("PISTOL", Slot.Secondary), E("RIFLE"), E("FRAG", Slot.Gear), E("SMG", Slot.Secondary) });
        // Two entries are called RIFLE; the reference check shows that the earlier one is found.
        // Case counts, and an unknown name gives null rather than an exception.
        Assert.Same(first, WeaponManager.EntryNamed("RIFLE"));
        Assert.Null(WeaponManager.EntryNamed("rifle"));
        Assert.Null(WeaponManager.EntryNamed("NOTHING"));
        Assert.Equal(new[] { "PISTOL", "SMG" }, WeaponManager.GetWeaponEntriesOfSlot(Slot.Secondary).Select(e => e.name));
        // A slot without entries gives an empty list, so callers can go through it without a null
        // check.
        var none = WeaponManager.GetWeaponEntriesOfSlot(Slot.LargeGear);
        Assert.NotNull(none);
        Assert.Empty(none);
        // The queries read the list as it is now: once it is emptied, a name found before gives
        // null.
        manager.weapons.Clear();
        Assert.Null(WeaponManager.EntryNamed("RIFLE"));
        w.Step();
    }

    /// <summary>
    /// Names are matched exactly, so renaming an arsenal entry listed here fails the test below
    /// until the list follows.
    /// </summary>
    public static readonly string[] NamesTheGameUses =
        { "RK-44", "76 EAGLE", "SL-DEFENDER", "SIGNAL DMR", "RECON LRR", "S-IND7", "BEU AW1", "FRAG", "SPEARHEAD", "AMMO BAG", "MEDIPACK" };

    [Fact]
    public void ArsenalHoldsEveryNamedEntryAndEnoughToChooseFrom()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        foreach (var name in NamesTheGameUses) Assert.NotNull(WeaponManager.EntryNamed(name));
        // These are lower limits, so the arsenal can grow freely. The place of RK-44 at index 0 is
        // fixed, though, and names must be unique, because a lookup stops at the first match and
        // would never reach a second entry.
        Assert.True(WeaponManager.GetWeaponEntriesOfSlot(Slot.Primary).Count >= 6);
        Assert.True(WeaponManager.GetWeaponEntriesOfSlot(Slot.Secondary).Count >= 2);
        Assert.True(WeaponManager.GetWeaponEntriesOfSlot(Slot.Gear).Count >= 3);
        Assert.True(WeaponManager.GetWeaponEntriesOfSlot(Slot.LargeGear).Count >= 1);
        Assert.Equal("RK-44", WeaponManager.instance!.weapons[0].name);
        Assert.Equal(WeaponManager.instance.weapons.Count, WeaponManager.instance.weapons.Select(e => e.name).Distinct().Count());
    }

    [Fact]
    public void NoTwoItemsShareAPicture()
    {
        // The crates look alike side-on; the medical pack's and the ammunition bag's marks tell them apart.
        // Pictures count as alike when their shapes overlap by more than nine tenths of what either covers.
        using var w = new WeaponWorld();
        Arsenal.Create();
        // A picture becomes a mask of its pixels that are more than half opaque; colours play no
        // part in the comparison.
        var shapes = WeaponManager.instance!.weapons.ToDictionary(e => e.name, e => e.image!.texture.GetPixels32().Select(p => p.a > 127).ToArray());
        foreach (var (a, sa) in shapes)
            foreach (var (b, sb) in shapes)
            {
                // The ordinal order leaves out a picture against itself and takes a pair once, not
                // in both directions. Pictures of different sizes are skipped, since their pixels
                // do not correspond.
                if (string.CompareOrdinal(a, b) >= 0 || sa.Length != sb.Length) continue;
                int both = sa.Zip(sb).Count(p => p.First && p.Second), either = sa.Zip(sb).Count(p => p.First || p.Second);
                // With 1000 pixels covered by either, 899 shared pass and 900 fail. Two blank
                // pictures fail as well, as 0 is not less than 0.
                Assert.True(both < 0.9f * either, $"{a} and {b} have the same picture ({both} of {either} pixels shared)");
            }
    }

    /// <summary>
    /// One case per design, so a design added to ArsenalDesigns.All is checked without a change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> Entries() => ArsenalDesigns.All.Select(d => new object[] { d.name });

    [Theory]
    [MemberData(nameof(Entries))]
    public void EveryEntryIsACompleteWeapon(string name)
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        var entry = WeaponManager.EntryNamed(name)!;
        Assert.NotNull(entry.image);
        // More than a fiftieth of the pixels, 2 %, must be opaque.
        int opaque = entry.image!.texture.rawPixels.Count(p => p.a > 128);
        Assert.True(opaque > entry.image.texture.width * entry.image.texture.height / 50, $"{name}: picture nearly empty");
        Assert.Equal(entry.IsLarge() ? 440 : 210, entry.image.texture.width);

        // The checks run on a copy of the template, as a soldier would carry it, while the design
        // tells which of them apply.
        var go = Object.Instantiate(entry.weaponTemplate!);
        var weapon = go.GetComponent<Weapon>()!;
        var design = ArsenalDesigns.Named(name)!;
        // Gadgets, blades and tools shoot nothing and never run out; goggles show nothing in the view.
        bool shoots = design.projectileKind != ProjectileKind.None;
        bool worn = design.kind == WeaponKind.NightVision;
        Assert.NotNull(weapon.configuration.muzzle);
        Assert.True(weapon.configuration.muzzle.IsChildOf(weapon.thirdPersonTransform!));
        // The projectile is looked up on the template itself, without creating one in the world.
        if (shoots) Assert.NotNull(weapon.configuration.projectileTemplate!.PrototypeComponent<Projectile>());
        else Assert.Null(weapon.configuration.projectileTemplate);
        Assert.True(weapon.audio!.clip!.length > 0.05f);
        Assert.False(weapon.audio.playOnAwake);
        // The comparison works both ways: goggles must have no mesh and no arms, and any other
        // weapon must have both.
        Assert.Equal(worn, weapon.thirdPersonTransform!.GetComponentsInChildren<MeshRenderer>().Length == 0);
        Assert.Equal(worn, go.transform.Find("Arms") == null);
        Assert.Same(entry.image, weapon.uiSprite);
        Assert.Equal(2, weapon.animator!.layerCount);
        var c = weapon.configuration;
        // For a weapon that does not shoot, -1 stands in both ammunition counts, and resupply is
        // refused.
        if (shoots) Assert.True(c.ammo > 0 && c.spareAmmo > 0 && c.resupplyNumber > 0 && c.reloadTime > 0 && c.cooldown > 0);
        else Assert.True(c.ammo == -1 && c.spareAmmo == -1 && !weapon.AllowsResupply());
        w.Step();
    }

    [Theory]
    [InlineData("RK-44", Type.Infantry, Eff.Preferred)]
    [InlineData("76 EAGLE", Type.Infantry, Eff.Preferred)]
    [InlineData("RECON LRR", Type.Armored, Eff.No)]
    [InlineData("S-IND7", Type.Infantry, Eff.Yes)]
    [InlineData("S-IND7", Type.InfantryGroup, Eff.No)]
    [InlineData("FRAG", Type.InfantryGroup, Eff.Preferred)]
    [InlineData("FRAG", Type.Infantry, Eff.No)]
    [InlineData("BEU AW1", Type.Armored, Eff.Preferred)]
    [InlineData("BEU AW1", Type.Unarmored, Eff.Preferred)]
    [InlineData("BEU AW1", Type.Infantry, Eff.No)]
    [InlineData("SPEARHEAD", Type.Armored, Eff.Preferred)]
    [InlineData("AMMO BAG", Type.Infantry, Eff.No)]
    [InlineData("MEDIPACK", Type.InfantryGroup, Eff.No)]
    public void EffectivenessMakesRiflesFightSoldiersGrenadesGroupsAndLaunchersArmour(string name, Type type, Eff expected)
    {
        var d = ArsenalDesigns.Named(name)!;
        // The probe is on no game object and there is no world: the answer comes from the
        // configuration alone.
        var probe = new Weapon { configuration = d.configuration };
        Assert.Equal(expected, probe.EffectivenessAgainst(type));
    }

    [Fact]
    public void RifleShotKillsAnEnemyAndAGrenadeFromABotExplodes()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        // The slab is 1 m thick with its centre at -0.5, so its top is the ground at height 0.
        w.Wall(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var (shooter, c) = w.Soldier(new Vector3(0, 0, 0), team: 0, bot: true, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("RK-44"), gear1 = WeaponManager.EntryNamed("FRAG") };
        shooter.SpawnAt(Vector3.Zero);
        var (target, _) = w.Soldier(new Vector3(0, 0, 30), team: 1);
        w.HitZone(target, new Vector3(0, 1.4f, 30), new Vector3(0.8f, 1.6f, 0.6f));
        // Aimed from the muzzle, not from the soldier's origin, at the middle of the target's hit
        // zone. The second that follows gives the weapon time to be ready.
        c.facing = Vector3.Normalize(new Vector3(0, 1.4f, 30) - shooter.WeaponMuzzlePosition());
        w.RunFor(1f);
        c.fire = true;
        w.RunFor(2.5f);
        Assert.True(target.dead);
        c.fire = false;

        // Slot 0 is the primary weapon and slot 2 the first gear item.
        shooter.SwitchWeapon(2);
        Assert.Equal("FRAG", shooter.activeWeapon!.name);
        w.RunFor(1f);
        // The counter is compared with its value from before the throw, so earlier explosions do
        // not matter.
        int explosions = WeaponStats.explosions;
        c.facing = Vector3.Normalize(new Vector3(0, 1, 1));
        c.fire = true;
        // Fire is held for a single frame, which is enough for one grenade. With a bot it is in
        // the air at once, whereas a player's waits for the animation. It is thrown 45° upwards
        // and goes off within 3.1 s.
        w.Step();
        c.fire = false;
        Assert.NotNull(Object.FindObjectOfType<GrenadeProjectile>());
        w.RunFor(3.1f);
        Assert.Equal(explosions + 1, WeaponStats.explosions);
    }

    [Fact]
    public void AmmoBagThrownByABotFliesOutLandsAndResuppliesFriendAndFoe()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        w.Wall(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var (thrower, c) = w.Soldier(Vector3.Zero, team: 0, bot: true, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("RK-44"), gear1 = WeaponManager.EntryNamed("AMMO BAG") };
        thrower.SpawnAt(Vector3.Zero);
        var (enemy, ec) = w.Soldier(new Vector3(0, 0, 4), team: 1, spawn: false);
        ec.loadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("RK-44") };
        enemy.SpawnAt(new Vector3(0, 0, 4));
        // Emptied after SpawnAt, because spawning hands out the spare ammunition.
        enemy.spareAmmo[0] = 0;
        Assert.True(thrower.hasAmmoBox);
        // The slot is taken from the soldier, who found the bag in his loadout when he spawned.
        thrower.SwitchWeapon(thrower.ammoBoxSlot);
        w.RunFor(1f);
        c.fire = true;
        w.Step();
        c.fire = false;
        var crate = Object.FindObjectOfType<Ammobox>();
        Assert.NotNull(crate);
        var start = crate!.transform.position;
        w.RunFor(1.5f);
        var landed = crate.transform.position;
        // The crate must have moved at least half a metre forward and come to rest near the
        // ground, not dropped at the thrower's feet or fallen through the slab.
        Assert.True(landed.Z > start.Z + 0.5f, $"crate did not fly out: {start} -> {landed}");
        Assert.InRange(landed.Y, -0.1f, 0.6f);
        w.RunFor(1.6f);
        // 3.1 s after the throw the enemy has received exactly one resupply of 30, though he is on
        // the other team.
        Assert.Equal(30, enemy.spareAmmo[0]);
    }

    [Fact]
    public void BotReloadsAShotgunInOneStepOfFourTenthsPerMissingShell()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        var (a, c) = w.Soldier(Vector3.Zero, bot: true, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("SL-DEFENDER") };
        a.SpawnAt(Vector3.Zero);
        w.RunFor(1f);
        var shotgun = Assert.IsType<ShellLoadedWeapon>(a.activeWeapon);
        // Six of the eight shells are missing, and Reload sets the time from that: 6 * 0.4 = 2.4
        // s. At 2.35 s none is loaded, at 2.45 s all six are, and the spare store falls from 40 to
        // 34.
        shotgun.ammo = 2;
        shotgun.Reload(false);
        Assert.Equal(2.4f, shotgun.configuration.reloadTime, 4);
        w.RunFor(2.35f);
        Assert.Equal(2, shotgun.ammo);
        w.RunFor(0.1f);
        Assert.Equal(8, shotgun.ammo);
        Assert.Equal(40 - 6, a.spareAmmo[0]);
    }

    [Fact]
    public void PlayersShotgunLoadsShellByShellFromTheReloadAnimation()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("SL-DEFENDER") };
        a.SpawnAt(Vector3.Zero);
        w.RunFor(1f);
        var shotgun = (ShellLoadedWeapon)a.activeWeapon!;
        // Four shells are missing but three are in store, so loading must end at 4 + 3 = 7 instead
        // of the full 8, and still finish the reload.
        a.spareAmmo[0] = 3;
        shotgun.ammo = 4;
        shotgun.Reload(false);
        // No timed end is scheduled for a player; the shells come in one by one as the animation
        // plays, the first within half a second.
        Assert.False(shotgun.IsInvoking(nameof(Weapon.ReloadDone)));
        w.RunFor(0.5f);
        Assert.Equal(5, shotgun.ammo);
        w.RunFor(1.5f);
        Assert.Equal(7, shotgun.ammo);
        Assert.Equal(0, a.spareAmmo[0]);
        Assert.False(shotgun.reloading);
    }

    [Fact]
    public void PlayersThrowLeavesTheHandAtTheAnimationsReleaseAndAnEmptyHandRefillsWhenDrawn()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("RK-44"), gear1 = WeaponManager.EntryNamed("FRAG") };
        a.SpawnAt(Vector3.Zero);
        a.SwitchWeapon(2);
        var frag = Assert.IsType<ThrowableWeapon>(a.activeWeapon);
        w.RunFor(1f);
        c.fire = true;
        w.Step();
        c.fire = false;
        // The grenade leaves the hand between about 0.3 s and 0.55 s after the trigger, and the
        // ammunition is gone by then.
        w.RunFor(0.3f);
        Assert.Null(Object.FindObjectOfType<GrenadeProjectile>());
        w.RunFor(0.25f);
        Assert.NotNull(Object.FindObjectOfType<GrenadeProjectile>());
        Assert.Equal(0, frag.ammo);

        // Put away while empty, drawn again: the next grenade comes from the spare store at once.
        a.SwitchWeapon(0);
        // No frame runs between the two switches, so the refill belongs to drawing the weapon and
        // not to a timed reload. One grenade moves to the hand and one stays in the store.
        a.SwitchWeapon(2);
        Assert.Equal(1, frag.ammo);
        Assert.Equal(1, a.spareAmmo[2]);
    }

    [Fact]
    public void ScopedWeaponShowsItsScopeHalfWayThroughTheBlackoutForThePlayerOnly()
    {
        using var w = new WeaponWorld();
        Arsenal.Create();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponManager.EntryNamed("RECON LRR") };
        a.SpawnAt(Vector3.Zero);
        // A bot aiming the same rifle beside the player never swaps its model for the scope.
        var (bot, bc) = w.Soldier(new Vector3(3f, 0f, 0f), bot: true, spawn: false);
        bc.loadout = c.loadout;
        bot.SpawnAt(new Vector3(3f, 0f, 0f));
        w.RunFor(1.5f);
        var rifle = Assert.IsType<ScopedWeapon>(a.activeWeapon);
        var botRifle = Assert.IsType<ScopedWeapon>(bot.activeWeapon);
        Assert.False(rifle.scope!.activeSelf);
        // Both aim for the same half second, long enough for a scope to appear, yet the bot's
        // scope stays off and its rifle stays visible.
        c.aim = bc.aim = true;
        w.RunFor(0.5f);
        Assert.True(bot.aiming);
        Assert.False(botRifle.scope!.activeSelf);
        Assert.Contains(botRifle.renderers, r => r.enabled);
        // The player lowers the rifle first, so that the next aim can be timed from its beginning.
        c.aim = false;
        w.RunFor(0.5f);
        Assert.False(rifle.scope.activeSelf);
        c.aim = true;
        // After 0.1 s the scope is still hidden and after 0.2 s it is shown, so the swap lies
        // between the two.
        w.RunFor(0.1f);
        Assert.False(rifle.scope.activeSelf);
        w.RunFor(0.1f);
        Assert.True(rifle.scope.activeSelf);
        Assert.All(rifle.renderers, r => Assert.False(r.enabled));
        // The list of renderers hidden while scoped must not hold the scope's own, or the scope
        // would vanish together with the rifle.
        Assert.DoesNotContain(rifle.renderers, r => r.transform.IsChildOf(rifle.scope.transform));
        c.aim = false;
        w.RunFor(0.3f);
        Assert.False(rifle.scope.activeSelf);
        Assert.All(rifle.renderers, r => Assert.True(r.enabled));
    }

    /// <summary>
    /// The widths are four times the 440 and 210 pixels that large and small entry pictures have.
    /// </summary>
    [Theory]
    [InlineData("RK-44", true, 1760, 608)]
    [InlineData("S-IND7", false, 840, 608)]
    public void PictureToolWritesTheFramedWeapon(string name, bool large, int width, int height)
    {
        using var w = new WeaponWorld();
        var dir = Directory.CreateTempSubdirectory("weapon-photo");
        Object.Instantiate(Arsenal.TemplateNamed(name)!);
        var tool = new GameObject("Photo");
        tool.AddComponent<Camera>();
        var shoot = tool.AddComponent<WeaponPhotoShoot>();
        shoot.large = large;
        // The path and size are set before the first step, in which the tool takes and writes the
        // picture. The log is captured before that step too.
        shoot.outputPath = Path.Combine(dir.FullName, WeaponPhotoShoot.OUTPUT_FILE);
        using var log = Log.CaptureLines();
        w.Step();
        Assert.True(log.Contains("Writing stream"));
        Assert.True(log.Contains("Done!"));
        var bytes = File.ReadAllBytes(shoot.outputPath);
        // The first four bytes of a PNG signature. Width and height follow at bytes 16 and 20,
        // highest byte first: 1760 is stored as 0, 0, 6, 224, since 6 * 256 + 224 = 1760.
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, bytes[..4]);
        Assert.Equal(width, (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19]);
        Assert.Equal(height, (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23]);
        // More than a fortieth of the picture must be covered, 26752 of the 1760 x 608 pixels, so
        // an empty frame fails.
        Assert.True(shoot.picture!.rawPixels.Count(p => p.a > 0) > width * height / 40);
        dir.Delete(true);
    }

    [Fact]
    public void PictureToolWithoutAWeaponSaysSo()
    {
        using var w = new WeaponWorld();
        // With no weapon in the world the tool reports that and ends before writing; it needs no
        // camera to get that far.
        var tool = new GameObject("Photo");
        tool.AddComponent<WeaponPhotoShoot>().outputPath = Path.Combine(Path.GetTempPath(), "never-written.png");
        using var log = Log.CaptureLines();
        w.Step();
        Assert.True(log.Contains("No weapon target"));
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "never-written.png")));
    }
}

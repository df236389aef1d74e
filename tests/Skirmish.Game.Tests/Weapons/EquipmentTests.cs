/*
 * Drives soldiers through their equipment: spawning with a loadout, switching slots, firing,
 * aiming, reloading, resupply, healing, seats and death. A typical test creates a WeaponWorld,
 * takes an unspawned soldier, sets the controller's loadout and only then calls SpawnAt, because
 * spawning is what turns the loadout into weapons and spare rounds. Wishes such as fire, aim and
 * reload are set as flags on the test controller and take effect when the world is stepped. Config
 * and Entry supply small weapons with short delays, and SoldierWithHitZones builds the fuller body
 * that the seat test needs.
 */
using Slot = Skirmish.Game.Weapons.WeaponManager.WeaponSlot;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>The soldier's equipment: loadout slots, switching, weapon use, ammunition and resupply.</summary>
public class EquipmentTests
{
    /// <summary>
    /// The defaults give a magazine of 10, 50 spare rounds and 10 per resupply. Drawing takes 0.1 s
    /// and the cooldown is 0.05 s, so a test has to run past those times before it expects a shot.
    /// </summary>
    static Weapon.Configuration Config(int ammo = 10, int spare = 50, int resupply = 10)
        => new() { ammo = ammo, spareAmmo = spare, resupplyNumber = resupply, unholsterTime = 0.1f, cooldown = 0.05f };

    /// <summary>
    /// Wraps a weapon template in a named loadout entry. The add callback chooses which component
    /// the template carries, as the toggle test does to get a CountingToggle.
    /// </summary>
    static WeaponManager.WeaponEntry Entry(string name, Slot slot = Slot.Primary, Weapon.Configuration? config = null, Func<GameObject, Weapon>? add = null)
        => WeaponWorld.Entry(name, WeaponWorld.WeaponTemplate(config ?? Config(), add: add), slot);

    [Fact]
    public void EmptyPrimaryDrawsTheSecondaryAndAmmoBagMarksItsSlot()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        // The loadout fields map to slots 0 to 4 in the order primary, secondary, gear1, gear2,
        // gear3, so gear2 is slot 3 and gear3 is slot 4. Both gear entries use the same plain
        // weapon template as the pistol, so the ammo box and medipack marks come from the entry
        // names.
        c.loadout = new WeaponManager.LoadoutSet
        {
            secondary = Entry("Pistol", Slot.Secondary),
            gear2 = Entry(Ammobox.name, Slot.Gear),
            gear3 = Entry(Medipack.name, Slot.Gear),
        };
        a.SpawnAt(Vector3.Zero);
        Assert.Null(a.weapons[0]);
        Assert.Equal("Pistol", a.activeWeapon!.name);
        Assert.Equal(1, a.activeWeapon.slot);
        Assert.True(a.hasAmmoBox);
        Assert.Equal(3, a.ammoBoxSlot);
        Assert.True(a.hasMedipack);
        Assert.Equal(4, a.medipackSlot);
        Assert.False(a.weapons[3]!.gameObject.activeSelf);
        // The controller hears of one switch only, straight to the pistol, with none reported for
        // the empty primary slot.
        Assert.Same(a.activeWeapon, Assert.Single(c.switchedTo));
    }

    [Fact]
    public void SpawnedWeaponsAreFullAndSitUnderTheWeaponParent()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = Entry("Rifle", config: Config(ammo: 30, spare: 90)) };
        a.SpawnAt(Vector3.Zero);
        // Weapons are parented to the controller's weaponParent at zero offset, and each knows its
        // user and slot. The slot links it to its entry in spareAmmo, which is held on the soldier
        // and not on the weapon.
        var weapon = a.weapons[0]!;
        Assert.Same(c.weaponParent, weapon.transform.parent);
        Assert.Equal(Vector3.Zero, weapon.transform.localPosition);
        Assert.Equal(30, weapon.ammo);
        Assert.Equal(90, a.spareAmmo[0]);
        Assert.Same(a, weapon.user);
        Assert.Equal(0, weapon.slot);
    }

    [Fact]
    public void BotWeaponsLoseTheirFirstPersonPartsButKeepTheMuzzle()
    {
        using var w = new WeaponWorld();
        // The template adds an animator and an Arms child as first-person parts. The muzzle is
        // hung directly under the root so that it can be looked up by name afterwards.
        var template = new Template("Bot gun", () =>
        {
            var go = WeaponWorld.WeaponTemplate(Config()).Instantiate();
            go.AddComponent<Animator>();
            var arms = new GameObject("Arms");
            arms.transform.SetParent(go.transform, false);
            var weapon = go.GetComponent<Weapon>()!;
            weapon.thirdPersonOffset = new Vector3(0.1f, 0.2f, 0.3f);
            weapon.configuration.muzzle.SetParent(go.transform, false);
            return go;
        });
        var (a, c) = w.Soldier(Vector3.Zero, bot: true, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = WeaponWorld.Entry("Gun", template) };
        a.SpawnAt(Vector3.Zero);
        w.Step();
        var weapon = a.activeWeapon!;
        Assert.Null(weapon.transform.Find("Arms"));
        Assert.NotNull(weapon.transform.Find("Muzzle"));
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), weapon.thirdPersonTransform!.localPosition);
        // The muzzle has to end up where the third-person model is, at the offset (0.1, 0.2, 0.3),
        // since it was placed for the first-person view before.
        Assert.Equal(weapon.thirdPersonTransform.localPosition, weapon.configuration.muzzle.localPosition);
        Assert.False(weapon.animator);
        // Euler angles may come back as 270 instead of -90. DeltaAngle maps both to -90, so the
        // check does not depend on the form.
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, weapon.thirdPersonTransform.localEulerAngles.Z), 2);
    }

    [Fact]
    public void NextWeaponLooksAtThreeSlotsForwardAndPreviousAtThreeBack()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = Entry("Rifle"), gear3 = Entry("Gear", Slot.Gear) };
        a.SpawnAt(Vector3.Zero);
        var rifle = a.weapons[0];
        // From slot 0 the search forward covers 1, 2 and 3, which are empty, so the rifle stays in
        // hand even though slot 4 is filled.
        a.NextWeapon();
        Assert.Same(rifle, a.activeWeapon);
        // Going back from slot 0 wraps to slot 4, which is the first one tried and is filled.
        a.PreviousWeapon();
        Assert.Same(a.weapons[4], a.activeWeapon);
        Assert.False(rifle!.gameObject.activeSelf);
        // From slot 4 the next three are 0, 1, 2.
        a.NextWeapon();
        Assert.Same(rifle, a.activeWeapon);
    }

    /// <summary>Toggles instead of being drawn.</summary>
    public sealed class CountingToggle : ToggleableItem
    {
        public int toggles;
        /// <summary>
        /// Counts the calls, so a test can tell a toggle from a draw.
        /// </summary>
        public override void Toggle() => toggles++;
    }

    [Fact]
    public void ToggleableItemsStayActiveAndAreToggledNotDrawn()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet
        {
            primary = Entry("Rifle"),
            gear1 = Entry("Goggles", Slot.Gear, add: go => go.AddComponent<CountingToggle>()),
        };
        a.SpawnAt(Vector3.Zero);
        var toggle = (CountingToggle)a.weapons[2]!;
        Assert.True(toggle.gameObject.activeSelf);
        // NextWeapon skips it; PreviousWeapon from slot 3 would land on it, SwitchWeapon toggles it.
        a.NextWeapon();
        Assert.Same(a.weapons[0], a.activeWeapon);
        Assert.Equal(0, toggle.toggles);
        // Choosing the slot directly calls Toggle once and leaves the rifle active, so a
        // toggleable item never becomes the active weapon here.
        a.SwitchWeapon(2);
        Assert.Equal(1, toggle.toggles);
        Assert.Same(a.weapons[0], a.activeWeapon);
    }

    [Fact]
    public void SwitchingIsRefusedWhileDeadOrFallenOver()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = Entry("Rifle"), secondary = Entry("Pistol", Slot.Secondary) };
        a.SpawnAt(Vector3.Zero);
        var rifle = a.activeWeapon;
        a.fallenOver = true;
        a.SwitchWeapon(1);
        a.NextWeapon();
        Assert.Same(rifle, a.activeWeapon);
        a.fallenOver = false;
        a.dead = true;
        a.PreviousWeapon();
        Assert.Same(rifle, a.activeWeapon);
        a.dead = false;
        // Slot 3 is empty, so this is refused although the soldier is alive and standing. The
        // switch to slot 1 below then succeeds, which shows that the earlier refusals came from
        // the two flags.
        a.SwitchWeapon(3);
        Assert.Same(rifle, a.activeWeapon);
        a.SwitchWeapon(1);
        Assert.Same(a.weapons[1], a.activeWeapon);
    }

    [Theory]
    [InlineData(20, 30, false)]
    [InlineData(10, 20, true)]
    [InlineData(45, 50, false)]
    [InlineData(0, 10, true)]
    public void ResupplyAddsTheResupplyNumberUpToTheFullSpareCount(int spare, int expected, bool stillNeeds)
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = Entry("Rifle", config: Config(spare: 50, resupply: 10)) };
        a.SpawnAt(Vector3.Zero);
        a.spareAmmo[0] = spare;
        // The flag is raised by hand so that a false result shows that ResupplyAmmo cleared it.
        a.needsResupply = true;
        a.ResupplyAmmo();
        Assert.Equal(expected, a.spareAmmo[0]);
        Assert.Equal(stillNeeds, a.needsResupply);
    }

    [Fact]
    public void ResupplySkipsWeaponsThatCannotBeResuppliedOrNeverRunOut()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet
        {
            primary = Entry("Locked", config: Config(spare: -1)),
            secondary = Entry("Endless", Slot.Secondary, Config(spare: -2)),
        };
        a.SpawnAt(Vector3.Zero);
        a.ResupplyAmmo();
        Assert.Equal(-1, a.spareAmmo[0]);
        Assert.Equal(-2, a.spareAmmo[1]);
        Assert.False(a.needsResupply);
        // Numerically both counts are below half, so AmmoChanged must also recognise the markers
        // or these weapons would ask for resupply for ever.
        a.AmmoChanged();
        Assert.False(a.needsResupply);
    }

    [Theory]
    [InlineData(12, 30, 12, 0)]
    [InlineData(40, 30, 30, 10)]
    [InlineData(0, 5, 0, 0)]
    [InlineData(-1, 5, 0, -1)]
    [InlineData(-2, 5, 0, -2)]
    public void RemovingSpareRoundsNeverGoesBelowZero(int spare, int asked, int taken, int left)
    {
        using var w = new WeaponWorld();
        var (a, _) = w.Soldier(Vector3.Zero);
        a.spareAmmo[2] = spare;
        // The result is what was really taken: 30 of 40 leaves 10, and asking for 30 of 12 gives
        // 12. The negative markers give 0 and stay unchanged.
        Assert.Equal(taken, a.RemoveSpareAmmo(asked, 2));
        Assert.Equal(left, a.spareAmmo[2]);
        // A slot of -1 means no slot, and the call must return 0 without indexing the array.
        Assert.Equal(0, a.RemoveSpareAmmo(asked, -1));
    }

    [Fact]
    public void FiringBelowHalfTheSpareRoundsMarksTheNeedForResupply()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = Entry("Rifle", config: Config(ammo: 10, spare: 50)) };
        a.SpawnAt(Vector3.Zero);
        // Lets the 0.1 s draw finish, as the weapon could not fire before that.
        w.RunFor(0.2f);
        a.spareAmmo[0] = 26;
        c.fire = true;
        w.Step();
        Assert.False(a.needsResupply);
        // Exactly half of 50 is already enough to mark the need, while 26 was not. The flag is
        // updated by the shot, not by this assignment, so the trigger is released for 0.1 s,
        // longer than the cooldown, and pulled again.
        a.spareAmmo[0] = 25;
        c.fire = false;
        w.RunFor(0.1f);
        c.fire = true;
        w.Step();
        Assert.True(a.needsResupply);
    }

    [Theory]
    [InlineData(85f, false, 100f, true)]
    [InlineData(100f, false, 100f, false)]
    [InlineData(40f, false, 70f, true)]
    [InlineData(40f, true, 40f, false)]
    public void MedicalPackHealsThirtyUpToFull(float health, bool dead, float expected, bool rose)
    {
        using var w = new WeaponWorld();
        var (a, _) = w.Soldier(Vector3.Zero);
        a.health = health;
        a.dead = dead;
        Assert.Equal(rose, a.ResupplyHealth());
        Assert.Equal(expected, a.health);
    }

    [Fact]
    public void AShortAimTapStillAimsForTheMinimumTime()
    {
        using var w = new WeaponWorld();
        var (a, c, weapon) = w.Armed(Config());
        c.aim = true;
        w.Step();
        Assert.True(a.IsAiming());
        Assert.True(weapon.aiming);
        // Aim was wished for during a single step, yet it still holds 0.1 s after release and is
        // gone after 0.25 s. The minimum time lies between those two.
        c.aim = false;
        w.RunFor(0.1f);
        Assert.True(weapon.aiming);
        w.RunFor(0.15f);
        Assert.False(weapon.aiming);
        Assert.False(a.IsAiming());
    }

    [Fact]
    public void ReleasingTheTriggerStopsFireOnceAndAReloadWishReloadsOnlyWhatIsMissing()
    {
        using var w = new WeaponWorld();
        var (a, c, weapon) = w.Armed(Config(ammo: 10, spare: 0));
        c.fire = true;
        w.Step();
        Assert.True(weapon.holdingFire);
        c.fire = false;
        w.Step();
        Assert.False(weapon.holdingFire);
        // No spare rounds: the wish to reload does nothing.
        c.reload = true;
        w.Step();
        Assert.False(weapon.reloading);
        a.spareAmmo[0] = 5;
        w.Step();
        Assert.True(weapon.reloading);
    }

    /// <summary>A soldier with hit zones under an animated body (what the seat code moves between layers).</summary>
    static (Actor actor, TestController controller, Collider zone) SoldierWithHitZones(WeaponWorld w)
    {
        var template = new Template("Seated soldier", () =>
        {
            var go = new GameObject("Soldier");
            var animated = new GameObject("Animated");
            animated.transform.SetParent(go.transform, false);
            var zone = new GameObject("Zone") { layer = Hitbox.LAYER };
            zone.transform.SetParent(animated.transform, false);
            zone.AddComponent<BoxCollider>();
            var ragdoll = new GameObject("Ragdoll");
            ragdoll.transform.SetParent(go.transform, false);
            ragdoll.SetActive(false);
            var raggy = go.AddComponent<ActiveRaggy>();
            raggy.animatedObject = animated;
            raggy.ragdollObject = ragdoll;
            var actor = go.AddComponent<Actor>();
            var controller = go.AddComponent<TestController>();
            actor.controller = controller;
            actor.ragdoll = raggy;
            controller.actor = actor;
            controller.loadout = new WeaponManager.LoadoutSet { primary = Entry("Rifle") };
            return go;
        });
        var obj = template.Instantiate();
        w.Step();
        var a = obj.GetComponent<Actor>()!;
        a.SpawnAt(Vector3.Zero);
        return (a, obj.GetComponent<TestController>()!, obj.transform.Find("Animated/Zone")!.GetComponent<Collider>()!);
    }

    [Fact]
    public void SeatsMoveTheHitZonesAndSwitchingSeatsKeepsThemSeated()
    {
        using var w = new WeaponWorld();
        var (a, _, zone) = SoldierWithHitZones(w);
        var vehicle = new GameObject("Car").AddComponent<Vehicle>();
        Seat MakeSeat(Seat.Type type, Vector3 at)
        {
            var seat = new GameObject(type.ToString()).AddComponent<Seat>();
            seat.transform.SetParent(vehicle.transform, false);
            seat.transform.localPosition = at;
            seat.type = type;
            seat.vehicle = vehicle;
            seat.exitOffset = new Vector3(-2f, 0f, 0f);
            return seat;
        }
        // The order of this array gives the seat numbers: 0 is the driver and 1 the passenger,
        // which SwitchSeat uses as its index.
        vehicle.seats = new[] { MakeSeat(Seat.Type.Driver, new Vector3(0.5f, 1f, 0f)), MakeSeat(Seat.Type.Passenger, new Vector3(-0.5f, 1f, 0f)) };

        Assert.True(a.CanEnterSeat());
        Assert.True(a.EnterSeat(vehicle.seats[0]));
        Assert.True(a.IsDriver());
        // A driver holds no weapon, while the passenger seat below gives one back.
        Assert.Null(a.activeWeapon);
        Assert.Same(vehicle.seats[0].transform, a.transform.parent);
        Assert.Equal(Hitbox.SEATED_LAYER, zone.gameObject.layer);

        a.SwitchSeat(1);
        Assert.True(a.IsPassenger());
        Assert.NotNull(a.activeWeapon);
        // Leaving a seat puts the zones back on their normal layer about half a second later.
        // Running 0.6 s past the switch proves that no such delayed change fires while the soldier
        // is still seated.
        w.RunFor(0.6f);
        Assert.Equal(Hitbox.SEATED_LAYER, zone.gameObject.layer);

        a.LeaveSeat();
        Assert.False(a.IsSeated());
        // The exit point is the seat's position plus its exitOffset. For the passenger seat that
        // is x = -0.5 - 2 = -2.5, with the height of 1 kept.
        Assert.Equal(new Vector3(-2.5f, 1f, 0f), a.transform.position);
        Assert.False(a.CanEnterSeat());
        // The zones are still on the seated layer after 0.45 s and back after 0.55 s. Entering is
        // blocked for longer: it is refused straight after leaving and allowed by 1.05 s.
        w.RunFor(0.45f);
        Assert.Equal(Hitbox.SEATED_LAYER, zone.gameObject.layer);
        w.RunFor(0.1f);
        Assert.Equal(Hitbox.LAYER, zone.gameObject.layer);
        w.RunFor(0.5f);
        Assert.True(a.CanEnterSeat());

        // A second soldier takes the passenger seat, so the first refusal is due to an occupied
        // seat. The next one concerns the free driver seat and is due to the dead vehicle.
        var (other, _, _) = SoldierWithHitZones(w);
        Assert.True(other.EnterSeat(vehicle.seats[1]));
        Assert.False(a.EnterSeat(vehicle.seats[1]));
        vehicle.dead = true;
        Assert.False(a.EnterSeat(vehicle.seats[0]));
        Assert.False(a.IsSeated());
    }

    [Fact]
    public void DeathDropsEveryWeapon()
    {
        using var w = new WeaponWorld();
        var (a, c) = w.Soldier(Vector3.Zero, spawn: false);
        c.loadout = new WeaponManager.LoadoutSet { primary = Entry("Rifle"), secondary = Entry("Pistol", Slot.Secondary) };
        a.SpawnAt(Vector3.Zero);
        // The weapons are collected before the soldier dies, so the check at the end still has
        // references to them. The 500 damage is far above full health, and the step lets the world
        // carry out what follows from the death.
        var held = a.weapons.Where(x => x != null).ToList();
        a.Damage(500f, 0f, false, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        w.Step();
        Assert.True(a.dead);
        Assert.Null(a.activeWeapon);
        Assert.All(held, x => Assert.False(Object.IsAlive(x)));
    }
}

/*
 * Arms a soldier from his loadout, tracks which weapon is in hand, and moves him into and out of
 * vehicle seats. SpawnLoadoutWeapons fills the slots and draws the first filled one; later changes
 * of hand go through Unholster, HolsterActiveWeapon and DropWeapon, which keep activeWeapon in
 * step. The arrays weapons and spareAmmo share one slot index, while a seat's mounted weapon
 * becomes activeWeapon without having a slot. UpdateWeapon turns the controller's wishes into
 * firing, aiming and reloading. EnterSeat and LeaveSeat form a pair, the second undoing the
 * parenting, animation layers and hit zone layer set by the first. Display events are raised for
 * the player, not for bots.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Soldiers;

/// <summary>
/// The soldier's equipment: five weapon slots (primary, secondary, three gear places) with the spare
/// rounds kept per slot, the weapon in hand and its per-frame use, resupply, vehicle seats and hand signals.
/// </summary>
public partial class Actor
{
    public const int WEAPON_SLOT_COUNT = 5;
    const float HEALTH_PER_MEDIPACK = 30f;
    const float HITBOX_LAYER_RESTORE_DELAY = 0.5f;
    const float MEDIPACK_HEALTH_CAP = 100f;

    /// <summary>The weapon in hand: a slot's hand weapon or a seat's mounted weapon.</summary>
    public Weapon? activeWeapon;
    /// <summary>Slot 0 primary, 1 secondary, 2 to 4 gear.</summary>
    public Weapon?[] weapons = new Weapon?[WEAPON_SLOT_COUNT];
    /// <summary>
    /// Slot of the last hand weapon drawn. Holstering or manning a mounted weapon leaves it
    /// unchanged, and NextWeapon and PreviousWeapon count from it.
    /// </summary>
    internal int activeWeaponSlot;
    /// <summary>Spare rounds per slot; -1 (no resupply) and -2 (unlimited) are copied from the weapon's settings.</summary>
    public int[] spareAmmo = new int[WEAPON_SLOT_COUNT];
    /// <summary>
    /// True from a frame that fired until StopFire has been called, so that releasing the trigger
    /// stops the weapon once and not on each idle frame.
    /// </summary>
    bool wasFiring;
    public bool aiming;
    /// <summary>
    /// Shortest time an aim is held once begun; UpdateWeapon keeps aiming until it has run out,
    /// even if the controller lets go sooner.
    /// </summary>
    readonly Action aimingAction = new(0.2f);
    public bool hasAmmoBox;
    public int ammoBoxSlot;
    public bool hasMedipack;
    public int medipackSlot;
    /// <summary>
    /// Raised by AmmoChanged when the weapon in hand runs low. AmmoChanged never lowers it;
    /// ResupplyAmmo works it out afresh over the slots, and a spawn clears it.
    /// </summary>
    public bool needsResupply;
    public Seat? seat;
    /// <summary>
    /// Pause after leaving a seat, tested by CanEnterSeat but not by EnterSeat itself.
    /// </summary>
    readonly Action cannotEnterVehicleAction = new(1f);

    // ---- loadout ----

    public void SpawnLoadoutWeapons()
    {
        // Cleared first because SpawnWeapon can only set these flags; a loadout without a crate
        // would otherwise inherit the old answer.
        hasAmmoBox = false;
        hasMedipack = false;
        // A soldier respawned without dying first still holds its old set; never leave it behind in the hand.
        for (int i = 0; i < WEAPON_SLOT_COUNT; i++)
            if (weapons[i]) DropWeapon(weapons[i]!);
        // A controller without a loadout yields an empty set, and the calls below still run so
        // that the slots are overwritten.
        var loadout = controller.GetLoadout() ?? new WeaponManager.LoadoutSet();
        SpawnWeapon(loadout.primary, 0);
        SpawnWeapon(loadout.secondary, 1);
        SpawnWeapon(loadout.gear1, 2);
        SpawnWeapon(loadout.gear2, 3);
        SpawnWeapon(loadout.gear3, 4);
        SwitchToFirstAvailableWeapon();
    }

    /// <summary>
    /// Builds the weapon of one slot from its template and fits it to the soldier. An empty entry,
    /// or a template without a Weapon component, leaves the slot null. The slot number must be 0 to
    /// 4, as it is not checked here.
    /// </summary>
    public void SpawnWeapon(WeaponManager.WeaponEntry? entry, int slotNumber)
    {
        if (entry == null || entry.weaponTemplate == null)
        {
            weapons[slotNumber] = null;
            return;
        }
        var go = Instantiate(entry.weaponTemplate);
        var weapon = go.GetComponent<Weapon>();
        if (weapon == null)
        {
            // The copy already exists in the scene at this point, so it has to be removed and not
            // merely forgotten.
            Destroy(go);
            weapons[slotNumber] = null;
            return;
        }
        go.name = entry.name;

        if (aiControlled)
        {
            // Removed at once, since an ordinary Destroy waits until the end of the frame and the
            // animator would still be there during the set-up below.
            if (weapon.animator) DestroyImmediate(weapon.animator);
            weapon.animator = null;
            if (weapon.thirdPersonTransform)
            {
                var tp = weapon.thirdPersonTransform!;
                tp.localRotation = Quat.Euler(0f, 0f, -90f);
                tp.localPosition = weapon.thirdPersonOffset;
                tp.localScale = Vector3.One * weapon.thirdPersonScale;
            }
            weapon.CullFpsObjects();
        }
        else
        {
            weapon.AssignFpAudioMix();
        }
        weapon.FindRenderers(aiControlled);
        weapon.Equip(this);

        var parent = controller.WeaponParent();
        // The parent is set without keeping the world pose, then the local pose is zeroed, so the
        // weapon sits exactly on the controller's mount point.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;

        weapon.slot = slotNumber;
        weapon.ammo = weapon.configuration.ammo;
        weapons[slotNumber] = weapon;
        spareAmmo[slotNumber] = weapon.configuration.spareAmmo;

        // A toggleable item stays active, because SwitchWeapon toggles it instead of drawing it.
        // It also skips the crate checks below. Other weapons are switched off here until
        // Unholster activates them.
        if (weapon.IsToggleable()) return;
        go.SetActive(false);
        if (entry.name == Ammobox.name)
        {
            hasAmmoBox = true;
            ammoBoxSlot = slotNumber;
        }
        if (entry.name == Medipack.name)
        {
            hasMedipack = true;
            medipackSlot = slotNumber;
        }
    }

    /// <summary>
    /// Draws the lowest filled slot, or does nothing when all are empty. It does not holster what
    /// is in hand, so the hand should be empty before the call.
    /// </summary>
    public void SwitchToFirstAvailableWeapon()
    {
        for (int i = 0; i < WEAPON_SLOT_COUNT; i++)
        {
            if (!weapons[i]) continue;
            activeWeaponSlot = i;
            Unholster(weapons[i]!);
            return;
        }
    }

    /// <summary>
    /// The range is tested before the array is read, so any number may be passed; one outside 0 to
    /// 4 gives false.
    /// </summary>
    public bool HasWeaponInSlot(int i) => i >= 0 && i < WEAPON_SLOT_COUNT && weapons[i];

    public bool HasUnholsteredWeapon() => activeWeapon;

    public bool IsAiming() => aiming;

    void Unholster(Weapon weapon)
    {
        // The object is activated before the weapon is told it is drawn, since inactive objects
        // cannot run animations or coroutines.
        weapon.gameObject.SetActive(true);
        activeWeapon = weapon;
        weapon.Unholster();
        controller.SwitchedToWeapon(weapon);
        // Update hides the weapon only at the moment a bot drops to the reduced rate. One drawn
        // while already at that rate would miss that moment and stay visible.
        if (lqUpdate) weapon.Hide();
        if (!aiControlled)
        {
            MatchEvents.RaisePlayerWeaponChanged(weapon);
            UpdateAmmoUi();
        }
    }

    /// <summary>
    /// Empties the hand but leaves the weapon in its slot, ready to be drawn again. With an empty
    /// hand nothing happens.
    /// </summary>
    public void HolsterActiveWeapon()
    {
        if (!activeWeapon) return;
        activeWeapon!.Holster();
        activeWeapon = null;
    }

    public void DropWeapon(Weapon weapon)
    {
        // Unparented with its world pose kept, so the weapon falls from where it was held and does
        // not jump.
        weapon.transform.SetParent(null, true);
        weapon.Drop();
        // The hand is emptied only if it held this very weapon; dropping one from another slot
        // leaves the drawn weapon alone.
        if (activeWeapon == weapon) activeWeapon = null;
    }

    // ---- switching ----

    bool CanSwitchWeapon() => !dead && !fallenOver && !(IsSeated() && !seat!.CanUseWeapon());

    /// <summary>
    /// Refused while dead, fallen over, or in a seat that forbids hand weapons. An empty or
    /// out-of-range slot is ignored, and choosing the weapon already in hand does not draw it
    /// again.
    /// </summary>
    public void SwitchWeapon(int slot)
    {
        if (!CanSwitchWeapon()) return;
        if (slot < 0 || slot >= WEAPON_SLOT_COUNT || !weapons[slot]) return;
        var weapon = weapons[slot]!;
        if (weapon.IsToggleable())
        {
            (weapon as ToggleableItem)?.Toggle();
            // Toggling leaves the hand and activeWeaponSlot as they were.
            return;
        }
        if (weapon == activeWeapon) return;
        HolsterActiveWeapon();
        activeWeaponSlot = slot;
        Unholster(weapon);
    }

    /// <summary>Draws the first non-toggleable weapon among the three slots after the current one.</summary>
    public void NextWeapon()
    {
        if (!CanSwitchWeapon()) return;
        for (int i = 0; i < 3; i++)
        {
            // Wraps past the last slot: from slot 3 the slots tried are 4, 0 and 1.
            int s = (activeWeaponSlot + 1 + i) % WEAPON_SLOT_COUNT;
            if (weapons[s] && !weapons[s]!.IsToggleable())
            {
                SwitchWeapon(s);
                return;
            }
        }
    }

    /// <summary>Selects the first filled slot among the three before the current one (toggling a toggleable item).</summary>
    public void PreviousWeapon()
    {
        if (!CanSwitchWeapon()) return;
        for (int i = 0; i < 3; i++)
        {
            // WEAPON_SLOT_COUNT is added before the subtraction because % keeps the sign in C#,
            // and a negative index would throw. From slot 1 the slots tried are 0, 4 and 3.
            int s = (activeWeaponSlot + WEAPON_SLOT_COUNT - 1 - i) % WEAPON_SLOT_COUNT;
            if (weapons[s])
            {
                SwitchWeapon(s);
                return;
            }
        }
    }

    public Vector3 WeaponMuzzlePosition() => activeWeapon ? activeWeapon!.MuzzlePosition() : CenterPosition();

    // ---- per-frame weapon use (called by the body while a weapon is in hand) ----

    public void UpdateWeapon()
    {
        if (!activeWeapon) return;
        var weapon = activeWeapon!;

        // Blocks fire for a soldier who may not use hand weapons and has no mounted one either,
        // such as a driver without a gun.
        bool seatBlocksFire = IsSeated() && !seat!.CanUseWeapon() && !seat.HasMountedWeapon();
        if (!fallenOver && controller.Fire() && !seatBlocksFire)
        {
            weapon.Fire(controller.FacingDirection(), controller.UseMuzzleDirection());
            wasFiring = true;
        }
        else if (wasFiring)
        {
            // Reached when the trigger is released, and also when the soldier falls over or his
            // seat forbids firing, so a burst cannot run on.
            weapon.StopFire();
            wasFiring = false;
        }
        // The field is read again because the calls above may have emptied the hand; aiming and
        // reloading then no longer apply.
        if (!activeWeapon) return;

        // A brief tap still aims until aimingAction has run out. Falling over, or a weapon that
        // cannot be aimed, ends the aim at once.
        bool aim = (controller.Aiming() || !aimingAction.TrueDone()) && !fallenOver && weapon.CanBeAimed();
        aiming = aim;
        if (weapon.aiming && !aim)
        {
            weapon.SetAiming(false);
        }
        else if (!weapon.aiming && aim)
        {
            weapon.SetAiming(true);
            aimingAction.Start();
        }

        // A full magazine or a lack of spare rounds makes the reload request have no effect.
        if (controller.Reload() && !weapon.AmmoFull() && weapon.HasSpareAmmo()) weapon.Reload(false);
    }

    // ---- ammunition ----

    public int RemainingSpareAmmoFor(Weapon weapon)
    {
        // Matches by reference. A weapon in no slot, such as a mounted one, gives 0; the markers
        // -1 and -2 are returned as they stand.
        for (int i = 0; i < WEAPON_SLOT_COUNT; i++)
            if (weapons[i] == weapon) return spareAmmo[i];
        return 0;
    }

    /// <summary>Takes up to <paramref name="howmuch"/> spare rounds of a slot; returns how many were taken.</summary>
    public int RemoveSpareAmmo(int howmuch, int slot)
    {
        if (slot < 0 || slot >= WEAPON_SLOT_COUNT) return 0;
        int spare = spareAmmo[slot];
        // The markers -1 (no resupply) and -2 (unlimited) are not counts: nothing can be taken from them here.
        if (spare <= 0 || howmuch <= 0) return 0;
        // Stops at zero, so the caller may get less than asked: with 10 spare and 30 wanted, left
        // is 0 and 10 is returned.
        int left = Math.Max(0, spare - howmuch);
        spareAmmo[slot] = left;
        if (!aiControlled) UpdateAmmoUi();
        return spare - left;
    }

    public void AmmoChanged()
    {
        if (activeWeapon && NeedsResupply(activeWeapon!, RemainingSpareAmmoFor(activeWeapon!))) needsResupply = true;
        if (!aiControlled) UpdateAmmoUi();
    }

    /// <summary>At or below half its spare rounds; weapons that cannot be resupplied or never run out never need it.</summary>
    static bool NeedsResupply(Weapon weapon, int spare)
        => weapon.AllowsResupply() && !weapon.HasInfiniteSpareAmmo() && spare <= weapon.configuration.spareAmmo / 2;

    public void UpdateAmmoUi()
    {
        if (!activeWeapon) return;
        MatchEvents.RaisePlayerAmmoChanged(activeWeapon!.ammo, activeWeapon.GetSpareAmmo());
    }

    /// <summary>One use of an ammunition crate: each slot gains its resupply number, up to its full spare count.</summary>
    public void ResupplyAmmo()
    {
        // Rebuilt by the loop below, where one slot still at or below half is enough to set it
        // again.
        needsResupply = false;
        bool changed = false;
        for (int i = 0; i < WEAPON_SLOT_COUNT; i++)
        {
            var weapon = weapons[i];
            if (!weapon || !weapon!.AllowsResupply() || weapon.HasInfiniteSpareAmmo()) continue;
            var config = weapon.configuration;
            int old = spareAmmo[i];
            // Capped at the full count: with 75 spare, a resupply number of 30 and a full count of
            // 90, the result is 90, not 105.
            int now = Math.Min(config.spareAmmo, old + config.resupplyNumber);
            spareAmmo[i] = now;
            if (now != old) changed = true;
            if (NeedsResupply(weapon, now)) needsResupply = true;
        }
        // With nothing gained, no event is raised, but needsResupply has already been brought up
        // to date.
        if (!changed) return;
        AmmoChanged();
        if (!aiControlled) MatchEvents.RaisePlayerResupplied();
    }

    /// <summary>One use of a medical crate: 30 health, up to 100. True when health rose.</summary>
    public bool ResupplyHealth()
    {
        // A dead soldier cannot be healed back to life. For a living one at 85 health the cap
        // gives 100 and true; at 100 the result is false.
        if (dead) return false;
        float old = health;
        health = Math.Min(health + HEALTH_PER_MEDIPACK, MEDIPACK_HEALTH_CAP);
        bool rose = health > old;
        if (rose && !aiControlled)
        {
            UpdateHealthUi();
            MatchEvents.RaisePlayerHealed();
        }
        return rose;
    }

    // ---- seats ----

    public bool IsSeated() => seat;

    /// <summary>
    /// The word "or" belongs to the pattern, so the seated test guards both types and seat is not
    /// read when null.
    /// </summary>
    public bool IsDriver() => IsSeated() && seat!.type is Seat.Type.Driver or Seat.Type.Pilot;

    public bool IsPassenger() => IsSeated() && seat!.type is Seat.Type.Gunner or Seat.Type.Passenger;

    /// <summary>Seated where hand weapons are not allowed: the soldier steers or guns the vehicle.</summary>
    public bool IsControllingVehicle() => IsSeated() && !seat!.CanUseWeapon();

    public bool CanEnterSeat() => !IsSeated() && cannotEnterVehicleAction.TrueDone();

    /// <summary>
    /// Puts the soldier into a free seat of a living vehicle and returns false if that is not
    /// possible. It does not look at a seat he already has, so he must leave that one first, as
    /// SwitchSeat does.
    /// </summary>
    public bool EnterSeat(Seat seat)
    {
        // A ragdoll cannot be seated; the animated body has to be back before it is attached to
        // the seat.
        if (fallenOver) InstantGetUp();
        if (!seat || !seat.vehicle || seat.vehicle!.dead || seat.IsOccupied()) return false;

        if (animator) animator!.SetInteger("seated type", (int)seat.animation);
        seat.SetOccupant(this);

        transform.SetParent(seat.transform, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        controller.StartSeated(seat);
        this.seat = seat;
        if (animator) animator!.SetLayerWeight(CROUCH_ANIMATION_LAYER, 0f);

        if (!seat.CanUseWeapon())
        {
            if (animator) animator!.SetLayerWeight(AIM_ANIMATION_LAYER, 0f);
            // Must come before the mounted weapon is drawn below, or that one would be holstered
            // instead.
            HolsterActiveWeapon();
            if (ik) ik!.turnBody = false;
        }
        if (seat.HasMountedWeapon()) Unholster(seat.weapon!);
        SetHitboxLayer(Hitbox.SEATED_LAYER);
        return true;
    }

    /// <summary>
    /// Frees the seat, puts the soldier on his feet at the exit and gives him back a hand weapon.
    /// Safe to call when not seated, where it does nothing.
    /// </summary>
    public void LeaveSeat()
    {
        if (!IsSeated()) return;
        // Kept in a local because the field is cleared below, before the work with the seat's
        // values is finished.
        var s = seat!;
        var st = s.transform;
        // The seat's exit, or the nearest free place when that is blocked.
        var exitPosition = s.ExitPosition();
        var facing = st.forward;
        // The height is removed so that the soldier stands upright even when the vehicle is
        // tilted.
        facing.Y = 0f;
        var vehicle = s.vehicle;

        // A mounted weapon stays with the vehicle, so it leaves the hand before the seat is given
        // up.
        if (s.HasMountedWeapon() && activeWeapon && activeWeapon == s.weapon) HolsterActiveWeapon();
        s.OccupantLeft();
        seat = null;

        var flatFacing = Quat.LookRotation(facing, Vector3.UnitY);
        controller.EndSeated(exitPosition, flatFacing);

        transform.SetParent(originalParent, true);
        if (originalParent) transform.localRotation = Quaternion.Identity;

        // The world pose is set after the change of parent, so it has the last word over the local
        // rotation above.
        transform.SetPositionAndRotation(exitPosition, flatFacing);
        if (rigidbody)
        {
            // Walking builds on the rigidbody's pose, not the transform's; without this the next
            // step would start from the seat.
            rigidbody!.position = exitPosition;
            rigidbody.rotation = flatFacing;
        }

        if (animator) animator!.SetLayerWeight(AIM_ANIMATION_LAYER, 1f);
        if (ik) ik!.turnBody = true;
        if (!activeWeapon) SwitchToFirstAvailableWeapon();
        cannotEnterVehicleAction.Start();
        StartCoroutine(RestoreHitboxLayerAfterLeaving(vehicle));
    }

    System.Collections.IEnumerator RestoreHitboxLayerAfterLeaving(Vehicle? vehicle)
    {
        // The delay keeps the soldier's hit zones on the seated layer while he is still close to
        // the vehicle.
        yield return new WaitForSeconds(HITBOX_LAYER_RESTORE_DELAY);
        // Until now the hit zones ignore the vehicle just left; a soldier back in it keeps the seated layer.
        bool backInSameVehicle = IsSeated() && seat!.vehicle == vehicle;
        if (!backInSameVehicle && vehicle) SetHitboxLayer(Hitbox.LAYER);
    }

    void SetHitboxLayer(int layer)
    {
        if (hitboxColliders == null) return;
        foreach (var c in hitboxColliders)
            if (c) c.gameObject.layer = layer;
    }

    public void SwitchSeat(int targetSeat)
    {
        // All checks on the target come before LeaveSeat, so a missing or taken seat does not
        // throw the soldier out of his present one.
        if (!IsSeated() || targetSeat < 0) return;
        var vehicle = seat!.vehicle;
        if (!vehicle || targetSeat >= vehicle!.seats.Length) return;
        var target = vehicle.seats[targetSeat];
        if (!target || target.IsOccupied()) return;
        LeaveSeat();
        // Works straight after leaving because EnterSeat does not ask for the pause that
        // CanEnterSeat applies.
        EnterSeat(target);
    }

    // ---- hand signals ----

    public void EmoteHail() => Emote("hail");
    public void EmoteRegroup() => Emote("regroup");
    public void EmoteMove() => Emote("move");
    public void EmoteHalt() => Emote("halt");

    void Emote(string trigger)
    {
        // Signals are dropped, not queued, while the body cannot play them: dead, without a
        // running animator, or lying as a ragdoll.
        if (dead || !animator || !animator!.enabled) return;
        if (ragdoll && ragdoll!.state == ActiveRaggy.State.Ragdoll) return;
        animator.SetTrigger(trigger);
    }
}

/*
 * Answers each query of the controller contract with a constant or a public field, and leaves each
 * notice empty, so no call here changes its state. The soldier's questions can therefore come in
 * any order and get the same answers until someone sets a field. A subclass that needs to react to
 * spawning, seats or damage has to override the notice itself.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Soldiers;

/// <summary>
/// A controller that wishes nothing: looks along <see cref="facing"/>, stands, never fires, spawns nowhere,
/// ignores every notice. Staged scenes and test fixtures derive from it and override only what they steer.
/// </summary>
public class IdleController : ActorController
{
    public Vector3 facing = Vector3.UnitZ;
    public WeaponManager.LoadoutSet loadout = new();
    public Transform? weaponParent;

    public override Vector3 FacingDirection() => facing;
    public override bool UseMuzzleDirection() => false;
    /// <summary>
    /// Doubles as the ragdoll's start velocity, so a fall begins without any speed from here.
    /// </summary>
    public override Vector3 Velocity() => Vector3.Zero;
    /// <summary>
    /// Constant, with no ground probe: it stays true even when the body is in the air.
    /// </summary>
    public override bool OnGround() => true;
    public override bool Fire() => false;
    public override bool ProjectToGround() => false;
    public override Vector3 SwimInput() => Vector3.Zero;
    public override Vector2 BoatInput() => Vector2.Zero;
    public override Vector2 CarInput() => Vector2.Zero;
    public override Vector4 HelicopterInput() => Vector4.Zero;
    public override float Lean() => 0f;
    public override bool Crouch() => false;
    public override bool Aiming() => false;
    public override bool Reload() => false;
    public override bool IsSprinting() => false;
    /// <summary>
    /// Null means "not ready", so this controller names no place for the next wave.
    /// </summary>
    public override SpawnPoint? SelectedSpawnPoint() => null;
    /// <summary>
    /// Falls back to the controller's own transform while no parent is set, because the contract
    /// promises a non-null result.
    /// </summary>
    public override Transform WeaponParent() => weaponParent ? weaponParent! : transform;
    public override WeaponManager.LoadoutSet GetLoadout() => loadout;
    public override bool IsGroupedUp() => false;
    public override void SwitchedToWeapon(Weapon weapon) { }
    public override void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force) { }
    public override void DisableInput() { }
    public override void EnableInput() { }
    public override void StartSeated(Seat seat) { }
    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing) { }
    public override void StartRagdoll() { }
    public override void GettingUp() { }
    public override void EndRagdoll() { }
    public override void Die() { }
    public override void SpawnAt(Vector3 position) { }
    public override void ApplyRecoil(Vector3 impulse) { }
    public override void StartCrouch() { }
    /// <summary>
    /// Standing up is always allowed; an override returning false refuses it.
    /// </summary>
    public override bool EndCrouch() => true;
}

using Skirmish.Game.Battle;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Soldiers;

/// <summary>
/// Who steers a soldier: the soldier asks it every frame where to look, how to move and what to do, and
/// tells it about spawning, damage, falling over, seats and death. The bot and the player implement it.
/// The order of the operations is fixed; keep new ones out of this contract.
/// </summary>
public abstract class ActorController : Behaviour
{
    public Actor actor = null!;

    /// <summary>World direction the soldier looks and shoots.</summary>
    public abstract Vector3 FacingDirection();
    public abstract bool UseMuzzleDirection();
    /// <summary>World velocity wished for the body (m/s); also the ragdoll's start velocity.</summary>
    public abstract Vector3 Velocity();
    public abstract bool OnGround();
    public abstract bool Fire();
    public abstract bool ProjectToGround();
    /// <summary>Swim direction while in water; zero when idle.</summary>
    public abstract Vector3 SwimInput();
    public abstract Vector2 BoatInput();
    public abstract Vector2 CarInput();
    public abstract Vector4 HelicopterInput();
    public abstract float Lean();
    public abstract bool Crouch();
    public abstract bool Aiming();
    public abstract bool Reload();
    public abstract bool IsSprinting();
    /// <summary>Where to spawn in the next wave; none while not ready.</summary>
    public abstract SpawnPoint? SelectedSpawnPoint();
    public abstract Transform WeaponParent();
    public abstract WeaponManager.LoadoutSet GetLoadout();
    public abstract bool IsGroupedUp();
    public abstract void SwitchedToWeapon(Weapon weapon);
    public abstract void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force);
    public abstract void DisableInput();
    public abstract void EnableInput();
    public abstract void StartSeated(Seat seat);
    public abstract void EndSeated(Vector3 exitPosition, Quaternion flatFacing);
    public abstract void StartRagdoll();
    public abstract void GettingUp();
    public abstract void EndRagdoll();
    public abstract void Die();
    public abstract void SpawnAt(Vector3 position);
    public abstract void ApplyRecoil(Vector3 impulse);
    public abstract void StartCrouch();
    /// <summary>True when the soldier may stand up now.</summary>
    public abstract bool EndCrouch();
}

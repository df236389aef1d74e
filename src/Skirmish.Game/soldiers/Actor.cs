// seam
namespace Skirmish.Game;

public partial class Actor : Hurtable
{
    /// <summary>
    /// The null! only quiets the compiler: the field is null until assigned. PlayerRig.Build links
    /// the player's soldier both ways, setting this and the controller's actor.
    /// </summary>
    public ActorController controller = null!;
    public ActiveRaggy? ragdoll;
    /// <summary>
    /// An actor counts as dead from its creation until something clears this.
    /// </summary>
    public bool dead = true;
    public bool fallenOver;
    public bool aiming;
    public Weapon? activeWeapon;
    public Seat? seat;

    public bool IsSeated() => false;
    public bool CanEnterSeat() => false;
    public bool EnterSeat(Seat seat) => false;
    public void LeaveSeat() { }
    public void SwitchSeat(int targetSeat) { }
    public void SwitchWeapon(int slot) { }
    public void NextWeapon() { }
    public void PreviousWeapon() { }
    public void FallOver() { }
    public bool HasUnholsteredWeapon() => false;
    public void SpawnAt(Vector3 position) { }
    /// <summary>
    /// Position and CenterPosition both give the transform's origin here; a subclass can override
    /// either one to separate them.
    /// </summary>
    public virtual Vector3 Position() => transform.position;
    public virtual Vector3 CenterPosition() => transform.position;
    public virtual Vector3 Velocity() => Vector3.Zero;
}

// seam
namespace Skirmish.Game;

public partial class Actor
{
    public Weapon? activeWeapon;
    /// <summary>
    /// Five slots, indexes 0 to 4, all null at first, so check a slot before using its weapon.
    /// </summary>
    public Weapon?[] weapons = new Weapon?[5];
    public bool needsResupply;
    public Seat? seat;

    public void SpawnLoadoutWeapons() { }
    public bool HasWeaponInSlot(int i) => false;
    public void DropWeapon(Weapon weapon) { }
    public void UpdateWeapon() { }
    /// <summary>
    /// A constant answer that does not look at the seat field; a caller that needs the seat itself
    /// must still check that for null.
    /// </summary>
    public bool IsSeated() => false;
    public bool IsControllingVehicle() => false;
    public void LeaveSeat() { }
    public bool aiming;

    public bool HasUnholsteredWeapon() => false;
    public void SwitchWeapon(int slot) { }
    public void NextWeapon() { }
    public void PreviousWeapon() { }
    public bool CanEnterSeat() => false;
    /// <summary>
    /// False tells the caller that the seat was not taken.
    /// </summary>
    public bool EnterSeat(Seat seat) => false;
    public void SwitchSeat(int targetSeat) { }
}

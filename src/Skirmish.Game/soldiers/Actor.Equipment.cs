// seam
namespace Skirmish.Game;

public partial class Actor
{
    public Weapon? activeWeapon;
    public Weapon?[] weapons = new Weapon?[5];
    public bool needsResupply;
    public Seat? seat;

    public void SpawnLoadoutWeapons() { }
    public bool HasWeaponInSlot(int i) => false;
    public void DropWeapon(Weapon weapon) { }
    public void UpdateWeapon() { }
    public bool IsSeated() => false;
    public bool IsControllingVehicle() => false;
    public void LeaveSeat() { }
}

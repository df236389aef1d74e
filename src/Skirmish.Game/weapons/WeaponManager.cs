// seam
namespace Skirmish.Game;

public class WeaponManager : Behaviour
{
    public enum WeaponSlot { Primary = 0, Secondary = 1, Gear = 2, LargeGear = 3 }

    public sealed class WeaponEntry
    {
        public string name = "Weapon";
        public Sprite? image;
        public Template? weaponTemplate;
        public WeaponSlot slot = WeaponSlot.Primary;
    }

    public sealed class LoadoutSet
    {
        public WeaponEntry? primary;
        public WeaponEntry? secondary;
        public WeaponEntry? gear1;
        public WeaponEntry? gear2;
        public WeaponEntry? gear3;
    }

    public static WeaponManager? instance;

    public List<WeaponEntry> weapons = new();

    public static List<WeaponEntry> GetWeaponEntriesOfSlot(WeaponSlot slot) => new();
}

namespace Skirmish.Game.Weapons;

/// <summary>
/// The arsenal: every weapon and gear item a soldier can carry, in a fixed order. An entry's index in
/// <see cref="weapons"/> is its stable identity (the loadout screen stores indexes).
/// </summary>
public class WeaponManager : Behaviour
{
    /// <summary>The kind of an item; primaries and large gear are "large" and take two gear places.</summary>
    public enum WeaponSlot { Primary = 0, Secondary = 1, Gear = 2, LargeGear = 3 }

    /// <summary>One arsenal item: its name (also the lookup key), picture, template and kind.</summary>
    public sealed class WeaponEntry
    {
        public string name = "Weapon";
        public Sprite? image;
        public Template? weaponTemplate;
        public WeaponSlot slot = WeaponSlot.Primary;

        public bool IsLarge() => slot is WeaponSlot.Primary or WeaponSlot.LargeGear;

        public override string ToString() => name;
    }

    /// <summary>A soldier's five items, mapped to its weapon slots 0 to 4 in this order.</summary>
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

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A new list of the entries of one kind, in arsenal order (empty, never none).</summary>
    public static List<WeaponEntry> GetWeaponEntriesOfSlot(WeaponSlot slot)
    {
        var result = new List<WeaponEntry>();
        if (!instance) return result;
        foreach (var entry in instance!.weapons)
            if (entry != null && entry.slot == slot) result.Add(entry);
        return result;
    }

    /// <summary>The first entry named exactly <paramref name="name"/> (ordinal, case-sensitive), or none.</summary>
    public static WeaponEntry? EntryNamed(string name)
    {
        if (!instance) return null;
        foreach (var entry in instance!.weapons)
            if (entry != null && string.Equals(entry.name, name, StringComparison.Ordinal)) return entry;
        return null;
    }
}

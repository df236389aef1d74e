using Skirmish.Game.Weapons;

namespace Skirmish.Content.Arsenal;

/// <summary>
/// The arsenal as level data: the entries of <see cref="WeaponManager"/> in their fixed order, each with its
/// name, picture, template and kind. Levels put one arsenal among their managers with <see cref="Create"/>.
/// </summary>
public static class Arsenal
{
    /// <summary>Fresh entries (shared templates and pictures), in arsenal order.</summary>
    public static List<WeaponManager.WeaponEntry> Entries()
    {
        var list = new List<WeaponManager.WeaponEntry>();
        foreach (var d in ArsenalDesigns.All)
        {
            list.Add(new WeaponManager.WeaponEntry
            {
                name = d.name,
                image = WeaponPictures.Sprite(d),
                weaponTemplate = ArsenalTemplates.Weapon(d),
                slot = d.slot,
            });
        }
        return list;
    }

    /// <summary>Fills an arsenal component with every entry.</summary>
    public static void Fill(WeaponManager manager)
    {
        manager.weapons.Clear();
        manager.weapons.AddRange(Entries());
    }

    /// <summary>An object "WeaponManager" with a filled arsenal, under <paramref name="parent"/> when given.</summary>
    public static WeaponManager Create(Transform? parent = null)
    {
        var go = new GameObject("WeaponManager");
        if (parent != null) go.transform.SetParent(parent, false);
        var manager = go.AddComponent<WeaponManager>();
        Fill(manager);
        return manager;
    }

    /// <summary>The weapon template of an entry name (for tests and tools); none for an unknown name.</summary>
    public static Template? TemplateNamed(string name)
    {
        var d = ArsenalDesigns.Named(name);
        return d == null ? null : ArsenalTemplates.Weapon(d);
    }
}

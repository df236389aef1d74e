namespace Skirmish.Game.Weapons;

/// <summary>Counters of the match's weapons for the run report: shots, damaging hits, explosions, crates, spotting, melee, repairs and guided missiles.</summary>
public static class WeaponStats
{
    public static int shotsFired;
    /// <summary>Of those, shots of guns fixed to vehicles and emplacements (the horn is no gun), by kind of vehicle.</summary>
    public static int mountedShots;
    static readonly SortedDictionary<string, int> mountedShotsByKind = new(StringComparer.Ordinal);
    /// <summary>Projectiles that damaged a soldier or struck a living vehicle.</summary>
    public static int projectileHits;
    public static int explosions;
    /// <summary>Soldiers a thrown ammunition crate resupplied, and soldiers a medical crate healed.</summary>
    public static int crateResupplies;
    public static int crateHeals;
    /// <summary>Squads sent to a point spotted with binoculars.</summary>
    public static int binocularOrders;
    /// <summary>Melee strikes that hurt a soldier; wrench strikes that mended a damaged vehicle.</summary>
    public static int meleeHits, vehicleRepairs;
    /// <summary>Guided missiles launched, those that struck a vehicle, and the vehicles their strike put out of action (set burning or destroyed).</summary>
    public static int missilesFired, missileHits, missileKills;

    public static void Reset()
    {
        shotsFired = 0;
        mountedShots = 0;
        mountedShotsByKind.Clear();
        projectileHits = 0;
        explosions = 0;
        crateResupplies = 0;
        crateHeals = 0;
        binocularOrders = 0;
        meleeHits = 0;
        vehicleRepairs = 0;
        missilesFired = 0;
        missileHits = 0;
        missileKills = 0;
    }

    /// <summary>One shot of a weapon; a mounted gun's also counts for the kind of vehicle it is fixed to.</summary>
    public static void RecordShot(Weapon weapon, string? vehicleKind)
    {
        shotsFired++;
        if (vehicleKind == null) return;
        mountedShots++;
        mountedShotsByKind[vehicleKind] = mountedShotsByKind.GetValueOrDefault(vehicleKind) + 1;
    }

    public static void AddReportFigures(Dictionary<string, object?> report)
    {
        report["shotsFired"] = shotsFired;
        report["mountedShots"] = mountedShots;
        report["mountedShotsByKind"] = new SortedDictionary<string, int>(mountedShotsByKind, StringComparer.Ordinal);
        report["projectileHits"] = projectileHits;
        report["explosions"] = explosions;
        report["crateResupplies"] = crateResupplies;
        report["crateHeals"] = crateHeals;
        report["binocularOrders"] = binocularOrders;
        report["meleeHits"] = meleeHits;
        report["vehicleRepairs"] = vehicleRepairs;
        report["missilesFired"] = missilesFired;
        report["missileHits"] = missileHits;
        report["missileKills"] = missileKills;
    }
}

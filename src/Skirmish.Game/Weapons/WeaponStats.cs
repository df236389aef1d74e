namespace Skirmish.Game.Weapons;

/// <summary>Counters of the match's shooting for the run report: shots, damaging hits and explosions.</summary>
public static class WeaponStats
{
    public static int shotsFired;
    /// <summary>Projectiles that damaged a soldier or struck a living vehicle.</summary>
    public static int projectileHits;
    public static int explosions;
    /// <summary>Soldiers a thrown ammunition crate resupplied, and soldiers a medical crate healed.</summary>
    public static int crateResupplies;
    public static int crateHeals;

    public static void Reset()
    {
        shotsFired = 0;
        projectileHits = 0;
        explosions = 0;
        crateResupplies = 0;
        crateHeals = 0;
    }

    public static void AddReportFigures(Dictionary<string, object?> report)
    {
        report["shotsFired"] = shotsFired;
        report["projectileHits"] = projectileHits;
        report["explosions"] = explosions;
        report["crateResupplies"] = crateResupplies;
        report["crateHeals"] = crateHeals;
    }
}

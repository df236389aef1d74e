namespace Skirmish.Game;

/// <summary>Counters of the match's shooting for the run report: shots, damaging hits and explosions.</summary>
public static class WeaponStats
{
    public static int shotsFired;
    /// <summary>Projectiles that damaged a soldier or struck a living vehicle.</summary>
    public static int projectileHits;
    public static int explosions;

    public static void Reset()
    {
        shotsFired = 0;
        projectileHits = 0;
        explosions = 0;
    }
}

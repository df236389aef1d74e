namespace Skirmish.Game.Common;

/// <summary>Physics layers and the masks the game queries with.</summary>
public static class Layers
{
    public const int LEVEL = 0;
    public const int HITBOX = 8;
    public const int RAGDOLL = 10;
    public const int SEAT_TRIGGER = 11;
    public const int VEHICLE = 12;
    public const int SEATED_HITBOX = 16;

    /// <summary>Level geometry: sight lines, decals, near-miss tests.</summary>
    public const int MASK_LEVEL = 1;
    /// <summary>Hit zones of standing soldiers.</summary>
    public const int MASK_HITBOX = 256;
    /// <summary>Vehicles (and repair).</summary>
    public const int MASK_VEHICLE = 4096;
    /// <summary>Level and vehicles: grenade bounces.</summary>
    public const int MASK_LEVEL_AND_VEHICLES = 4097;
    /// <summary>Layers 8, 10 and 12: the friendly-fire ray and vehicle-spawn blocking.</summary>
    public const int MASK_FRIENDLY_FIRE = 5376;
    /// <summary>Layers 8, 10 and 16: melee.</summary>
    public const int MASK_MELEE = 66816;
    /// <summary>Every layer but the seat triggers (11): bullets.</summary>
    public const int MASK_BULLET = -2049;
    /// <summary>Every layer but 8, 9 and 10: the player's ground probe.</summary>
    public const int MASK_PLAYER_GROUND = -1793;
}

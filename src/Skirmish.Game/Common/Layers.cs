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
    /// <summary>The UI toolkit's objects.</summary>
    public const int UI = 5;

    /// <summary>Level geometry: sight lines, decals, near-miss tests.</summary>
    public const int MASK_LEVEL = 1;
    /// <summary>Hit zones of standing soldiers.</summary>
    public const int MASK_HITBOX = 256;
    /// <summary>Seat triggers: what the player's use ray looks for.</summary>
    public const int MASK_SEAT_TRIGGER = 1 << SEAT_TRIGGER;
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

    /// <summary>
    /// The game's rules for the physics world: soldiers' hit zones are query targets that must not shove
    /// each other, ragdolls or vehicles, and standing and seated hit zones on animated bones stay out of the
    /// simulation altogether.
    /// </summary>
    public static readonly PhysicsLayerRules PHYSICS_RULES = new(
        [(HITBOX, HITBOX), (HITBOX, RAGDOLL), (HITBOX, SEATED_HITBOX), (RAGDOLL, SEATED_HITBOX), (SEATED_HITBOX, SEATED_HITBOX), (HITBOX, VEHICLE), (SEATED_HITBOX, VEHICLE)],
        (1 << HITBOX) | (1 << SEATED_HITBOX));

    /// <summary>Gives the physics these rules: once at start, before (or just after) the engine is made.</summary>
    public static void ConfigurePhysics() => Physics.UseLayerRules(PHYSICS_RULES);
}

namespace Skirmish.Game.Soldiers;

/// <summary>Who deals a damage and with what: the soldier behind it, the weapon's name, and whether it came from a vehicle.</summary>
public readonly record struct DamageSource(Actor? attacker, string? weapon = null, bool byVehicle = false)
{
    /// <summary>No one: a fall, the water, or a test.</summary>
    public static readonly DamageSource None = new(null);
}

namespace Skirmish.Content.Levels;

/// <summary>Marks where a vehicle of a kind starts; the vehicle spawner that makes it sits on the same object.</summary>
public sealed class LevelVehicleMarker : Behaviour
{
    public VehicleKind kind;
    /// <summary>The side whose base the spot serves, −1 for one in the field.</summary>
    public int team = -1;
}

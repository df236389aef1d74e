using Skirmish.Content.Levels;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// Which vehicle a level's marker makes and when it makes another: a base's light cars and boats come back
/// 30 s after one has been driven off (abandoned ones decay, so the pool stays small), its trucks 45 s after
/// one was destroyed, its tank and its helicopters (one to a pad) 60 s after one was destroyed; vehicles out
/// in the field 90 s after they were destroyed, gun emplacements 30 s after.
/// </summary>
public static class VehicleSpawners
{
    const float BASE_RESPAWN = 30f;
    const float TRUCK_RESPAWN = 45f;
    const float HELICOPTER_RESPAWN = 60f;
    const float FIELD_RESPAWN = 90f;
    const float TANK_RESPAWN = 60f;
    const float EMPLACEMENT_RESPAWN = 30f;

    public static Template? TemplateFor(VehicleKind kind, int team) => kind switch
    {
        VehicleKind.Car => VehicleTemplates.LightCar(team),
        VehicleKind.Truck => VehicleTemplates.Truck(team),
        VehicleKind.Boat => VehicleTemplates.PatrolBoat(team),
        VehicleKind.Helicopter => VehicleTemplates.AttackHelicopter(team),
        VehicleKind.TransportHelicopter => VehicleTemplates.TransportHelicopter(team),
        VehicleKind.Tank => VehicleTemplates.Tank(team),
        VehicleKind.Emplacement => VehicleTemplates.Emplacement(),
        _ => null,
    };

    /// <summary>Puts a spawner for the marked vehicle on the marker's object; false when the kind has no template.</summary>
    public static bool Add(GameObject marker, VehicleKind kind, int team)
    {
        var template = TemplateFor(kind, team);
        if (template == null) return false;
        var s = marker.AddComponent<VehicleSpawner>();
        s.vehicleTemplate = template;
        if (kind is VehicleKind.Tank or VehicleKind.Emplacement)
        {
            s.respawnType = VehicleSpawner.RespawnType.AfterDestroyed;
            s.spawnTime = kind == VehicleKind.Tank ? TANK_RESPAWN : EMPLACEMENT_RESPAWN;
        }
        else if (!Team.IsPlaying(team))
        {
            s.respawnType = VehicleSpawner.RespawnType.AfterDestroyed;
            s.spawnTime = FIELD_RESPAWN;
        }
        else if (kind is VehicleKind.Truck or VehicleKind.Helicopter or VehicleKind.TransportHelicopter)
        {
            s.respawnType = VehicleSpawner.RespawnType.AfterDestroyed;
            s.spawnTime = kind == VehicleKind.Truck ? TRUCK_RESPAWN : HELICOPTER_RESPAWN;
        }
        else
        {
            s.respawnType = VehicleSpawner.RespawnType.AfterMoved;
            s.spawnTime = BASE_RESPAWN;
        }
        return true;
    }
}

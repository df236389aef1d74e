using System.Collections;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Vehicles;

/// <summary>
/// Makes the vehicle of one place in the level when the match starts, and a new one <see cref="spawnTime"/>
/// seconds after its vehicle was destroyed or first driven away, by its rule. It waits while soldiers or
/// vehicles stand on the place. The match option to play without vehicles keeps every spawner idle.
/// </summary>
public class VehicleSpawner : Behaviour
{
    public enum RespawnType { AfterDestroyed = 0, AfterMoved = 1, Never = 2 }

    public const int SPAWN_BLOCK_MASK = Layers.MASK_FRIENDLY_FIRE;
    const float BLOCKED_RETRY_SECONDS = 1f;

    /// <summary>One buffer serves the blocking test of every spawner.</summary>
    static readonly Collider[] blockers = new Collider[1];
    static readonly WaitForSeconds blockedWait = new(BLOCKED_RETRY_SECONDS);

    public float spawnTime = 16f;
    public RespawnType respawnType = RespawnType.AfterDestroyed;
    public Template? vehicleTemplate;
    Vehicle? lastSpawnedVehicle;
    bool lastSpawnedVehicleHasBeenUsed;
    float collisionCheckRadius;

    public Vehicle? LastSpawnedVehicle => lastSpawnedVehicle;

    public override void Awake()
    {
        var marker = GetComponent<Renderer>();
        if (marker) marker!.enabled = false;
        var prototype = vehicleTemplate?.PrototypeComponent<Vehicle>();
        collisionCheckRadius = prototype != null ? prototype.avoidanceSize.Length() : 0f;
    }

    public override void Start() => SpawnVehicle();

    public void SpawnVehicle()
    {
        if (GameManager.instance && GameManager.instance!.noVehicles) return;
        StartCoroutine(SpawnRoutine());
    }

    public void StartSpawnCountdown() => Invoke("SpawnVehicle", spawnTime);

    public bool SpawnIsBlocked()
        => Physics.OverlapSphereNonAlloc(transform.position, collisionCheckRadius, blockers, SPAWN_BLOCK_MASK, QueryTriggerInteraction.Ignore) > 0;

    IEnumerator SpawnRoutine()
    {
        while (SpawnIsBlocked()) yield return blockedWait;
        if (vehicleTemplate == null) yield break;
        var made = vehicleTemplate.Instantiate(transform.position, transform.rotation).GetComponentInChildren<Vehicle>();
        if (!made) yield break;
        lastSpawnedVehicle = made;
        made!.SetSpawner(this);
        lastSpawnedVehicleHasBeenUsed = false;
    }

    public void FirstDriverEntered(Vehicle vehicle)
    {
        if (vehicle != lastSpawnedVehicle) return;
        lastSpawnedVehicleHasBeenUsed = true;
        if (respawnType == RespawnType.AfterMoved) StartSpawnCountdown();
    }

    public void VehicleDied(Vehicle vehicle)
    {
        switch (respawnType)
        {
            case RespawnType.AfterDestroyed:
                StartSpawnCountdown();
                break;
            case RespawnType.AfterMoved:
                // A vehicle that was driven started the countdown already when it was first driven.
                if (vehicle == lastSpawnedVehicle && !lastSpawnedVehicleHasBeenUsed) StartSpawnCountdown();
                break;
        }
    }
}

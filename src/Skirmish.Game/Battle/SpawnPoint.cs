using Skirmish.Game.Common;

namespace Skirmish.Game.Battle;

/// <summary>
/// A place where soldiers of its owner come back to life. Exact positions may be given as the children of a
/// container, so soldiers appear in cover rather than on top of one another; otherwise a spot near the point.
/// </summary>
public class SpawnPoint : Behaviour
{
    const float RANDOM_SPAWN_RADIUS = 3f;
    const float GROUND_PROBE_HEIGHT = 3f;
    const float PLAIN_GOTO_RADIUS = 5f;

    public int owner = Team.NONE;
    public int maxSquadSize = 5;
    public List<SpawnPoint> adjacentSpawnPoints = new();
    public Transform? spawnpointContainer;
    /// <summary>Game time of the last spawn wave that brought a soldier back here.</summary>
    public float lastSpawnTime = float.NegativeInfinity;

    /// <summary>The positions under a container are markers for the level designer only.</summary>
    public override void Awake() => HideMarkers(spawnpointContainer);

    protected static void HideMarkers(Transform? container)
    {
        if (!container) return;
        foreach (var r in container!.GetComponentsInChildren<Renderer>(true)) r.enabled = false;
    }

    public virtual Vector3 GetSpawnPosition()
    {
        if (!spawnpointContainer || spawnpointContainer!.childCount == 0) return RandomSpawnPosition();
        return spawnpointContainer.GetChild(Random.Range(0, spawnpointContainer.childCount)).position;
    }

    /// <summary>A spot within 3 m on the level plane, dropped onto whatever lies below it (unchanged over a void).</summary>
    protected Vector3 RandomSpawnPosition()
    {
        var spot = transform.position + Random.insideUnitSphere * new Vector3(RANDOM_SPAWN_RADIUS, 0f, RANDOM_SPAWN_RADIUS);
        if (Physics.Raycast(spot + Vector3.up * GROUND_PROBE_HEIGHT, Vector3.down, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers))
            return hit.point;
        return spot;
    }

    /// <summary>A plain point is never safe, so the front-line spawn choice always accepts it.</summary>
    public virtual bool IsSafe() => false;

    /// <summary>A plain point keeps its owner for the whole match.</summary>
    public virtual bool CanChangeOwner() => false;

    /// <summary>How close a squad must come to have reached the point.</summary>
    public virtual float GotoRadius() => PLAIN_GOTO_RADIUS;

    /// <summary>Some neighbour on the map's graph of fronts has another owner.</summary>
    public virtual bool IsFrontLine()
    {
        foreach (var p in adjacentSpawnPoints)
            if (p && p.owner != owner) return true;
        return false;
    }
}

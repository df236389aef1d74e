namespace Skirmish.Game.Battle;

/// <summary>
/// The shooters' point of a firing range: it cannot be lost, so squads stay on it, and it hands out its
/// positions in turn rather than at random, so the soldiers spread evenly over the lanes.
/// </summary>
public class FiringLine : SpawnPoint
{
    int next;

    public override Vector3 GetSpawnPosition()
    {
        if (!spawnpointContainer || spawnpointContainer!.childCount == 0) return base.GetSpawnPosition();
        var position = spawnpointContainer.GetChild(next % spawnpointContainer.childCount).position;
        next++;
        return position;
    }

    public override bool IsSafe() => true;
}

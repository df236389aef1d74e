// seam
namespace Skirmish.Game;

public class ActorManager : Behaviour
{
    public static ActorManager? instance;
    public bool debug;

    /// <summary>
    /// Gives null for every team, so callers need a path for having no spawn point.
    /// </summary>
    public static SpawnPoint? RandomFrontlineSpawnPointForTeam(int team) => null;
}

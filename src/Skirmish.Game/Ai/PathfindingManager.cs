// seam
namespace Skirmish.Game.Ai;

public class PathfindingManager : Behaviour
{
    public static void RegisterDeath(Vector3 point) { }
}

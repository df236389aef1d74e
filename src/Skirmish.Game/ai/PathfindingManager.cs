// seam
namespace Skirmish.Game;

public class PathfindingManager : Behaviour
{
    /// <summary>
    /// Static, so a death can be reported without holding a manager instance.
    /// </summary>
    public static void RegisterDeath(Vector3 point) { }
}

// seam
namespace Skirmish.Game.Ai;

public class CoverManager : Behaviour
{
    public static CoverManager? instance;

    public void StartGame() { }

    public CoverPoint? ClosestVacant(Vector3 point) => null;

    public CoverPoint? ClosestVacantCoveringDirection(Vector3 point, Vector3 direction) => null;
}

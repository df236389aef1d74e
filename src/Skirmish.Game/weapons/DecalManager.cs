// seam
namespace Skirmish.Game;

public class DecalManager : Behaviour
{
    /// <summary>
    /// Null until assigned elsewhere; the static CreateBloodDrop can be called without it.
    /// </summary>
    public static DecalManager? instance;

    public void StartGame() { }

    public static void CreateBloodDrop(Vector3 point, Vector3 baseVelocity, int team) { }
}

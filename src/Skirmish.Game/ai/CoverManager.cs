// seam
namespace Skirmish.Game;

public class CoverManager : Behaviour
{
    /// <summary>
    /// Starts null and is not assigned in this class, so check it before calling StartGame.
    /// </summary>
    public static CoverManager? instance;

    public void StartGame() { }
}

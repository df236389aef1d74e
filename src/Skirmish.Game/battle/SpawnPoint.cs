// seam
namespace Skirmish.Game;

public class SpawnPoint : Behaviour
{
    /// <summary>
    /// Defaults to 0, so an owner that was never set can't be told from one set to 0.
    /// </summary>
    public int owner;
}

// seam
namespace Skirmish.Game;

public class GameManager : Behaviour
{
    /// <summary>
    /// Not assigned in this class; spectating is an instance field, so check this for null before
    /// reading it.
    /// </summary>
    public static GameManager? instance;
    public bool spectating;
}

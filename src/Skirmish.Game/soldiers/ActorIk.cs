// seam
namespace Skirmish.Game;

public class ActorIk : Behaviour
{
    public Vector3 aimPoint;
    /// <summary>
    /// Starts true although weight starts at 0, so the two defaults are independent.
    /// </summary>
    public bool turnBody = true;
    public float weight;
}

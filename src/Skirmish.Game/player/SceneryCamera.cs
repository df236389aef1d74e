// seam
namespace Skirmish.Game;

public class SceneryCamera : Behaviour
{
    /// <summary>
    /// This and camera can each be null, so a caller has to check both.
    /// </summary>
    public static SceneryCamera? instance;
    public Camera? camera;
}

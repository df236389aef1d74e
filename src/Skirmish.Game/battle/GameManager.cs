// seam
namespace Skirmish.Game;

public class GameManager : Behaviour
{
    public static GameManager? instance;

    public int victoryPoints = 200;

    public float ElapsedGameTime() => 0f;
}

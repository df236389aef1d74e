// seam
namespace Skirmish.Game;

/// <summary>
/// Both methods take blue first and red second; swapped arguments would still compile.
/// </summary>
public class ScoreUi : Behaviour
{
    public static void AddScore(int blue, int red) { }

    public static void AddFlag(int blue, int red) { }
}

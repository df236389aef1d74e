// seam
namespace Skirmish.Game;

public class IngameMenuUi : Behaviour
{
    /// <summary>
    /// Answers false every time, so code that waits for a closed menu goes ahead.
    /// </summary>
    public static bool IsOpen() => false;
}

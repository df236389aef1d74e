// seam
namespace Skirmish.Game.Ui;

public class IngameMenuUi : Behaviour
{
    public static bool IsOpen() => false;
}

// seam
namespace Skirmish.Game.Platform;

public class ADManager : Behaviour
{
    public enum ADName { None = 0, MainPageAD = 2, OptionPageAD = 3, GameStartAD = 4, LoadoutPageAD = 5, AutoShowAD45 = 6 }

    public static void ShowAD(ADName adName) { }
}

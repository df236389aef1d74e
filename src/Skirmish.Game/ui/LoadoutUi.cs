// seam
namespace Skirmish.Game;

public class LoadoutUi : Behaviour
{
    public static LoadoutUi? instance;
    public WeaponManager.LoadoutSet loadout = new();

    public static void Show() { }
    public static void Hide() { }
    public static bool IsOpen() => false;
    public static bool HasBeenOpen() => false;
}

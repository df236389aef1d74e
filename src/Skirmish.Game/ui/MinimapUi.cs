// seam
namespace Skirmish.Game;

public class MinimapUi : Behaviour
{
    public static SpawnPoint? SelectedSpawnPoint() => null;
    public static void TouchOpenMinimap() { }
}

// seam
namespace Skirmish.Game;

public class MinimapUi : Behaviour
{
    public static void AddActorBlip(Actor actor) { }

    public static void UpdateSpawnPointButtons() { }

    /// <summary>
    /// Null stands for no selection and is the only result here, so callers must handle it.
    /// </summary>
    public static SpawnPoint? SelectedSpawnPoint() => null;

    public static void TouchOpenMinimap() { }
}

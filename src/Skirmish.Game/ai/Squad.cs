// seam
namespace Skirmish.Game;

public class Squad
{
    /// <summary>
    /// Stores neither argument, so the squad keeps no hold on the list.
    /// </summary>
    public Squad(List<AiActorController> members, float timeUntilReady) { }

    public void DigInTowards(Vector3 direction) { }
}

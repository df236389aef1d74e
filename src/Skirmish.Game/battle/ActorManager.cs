// seam
namespace Skirmish.Game;

public partial class ActorManager : Behaviour
{
    public static bool HasSpawnPoint(int team) => true;
}

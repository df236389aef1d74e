// seam
namespace Skirmish.Game;

public abstract class FpsActorController : ActorController
{
    /// <summary>
    /// Null until assigned from outside this class, so check it first.
    /// </summary>
    public static FpsActorController? instance;
    /// <summary>
    /// Starts at -1, which keeps "no team yet" distinct from team 0.
    /// </summary>
    public static int playerTeam = -1;

    public void OpenLoadoutWhileDead() { }
    public void DisableCameras() { }
    public void DisableAudioListener() { }
    public void BulletFlyby(Vector3 point, float pitch) { }
}

// seam
namespace Skirmish.Game;

/// <summary>
/// Being abstract, it can only be used through a concrete subclass; the methods here have empty
/// bodies.
/// </summary>
public abstract class AiActorController : ActorController
{
    public sealed class AiParameters
    {
        public float TAKING_FIRE_REACTION_TIME;
    }

    /// <summary>
    /// Builds a new object on each read, so a value written through this property is gone at the
    /// next read.
    /// </summary>
    public static AiParameters PARAMETERS => new();

    public static void SetupParameters() { }

    public void MarkTakingFireFrom(Vector3 direction) { }
}

// seam
namespace Skirmish.Game;

public class ActiveRaggy : Behaviour
{
    public Renderer[] animatedRenderers = [];

    /// <summary>
    /// Reads this object's own transform, not that of any animated renderer.
    /// </summary>
    public Vector3 Position() => transform.position;
}

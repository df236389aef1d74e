namespace Skirmish.Game.World;

/// <summary>Puts its renderer's material in a fixed drawing queue whenever it is enabled.</summary>
public class ForceRenderQueue : Behaviour
{
    public int queue;

    public override void OnEnable()
    {
        var r = GetComponent<Renderer>();
        if (r && r!.material != null) r.material!.renderQueue = queue;
    }
}

namespace Skirmish.Game.World;

/// <summary>Moves the main texture of the renderer on the same object (tank tracks, scrolling water).</summary>
public class UvOffset : Behaviour
{
    public Material? material;

    public override void Awake()
    {
        var r = GetComponent<Renderer>();
        material = r ? r!.material : null;
    }

    public void SetOffset(Vector2 offset)
    {
        if (material != null) material.mainTextureOffset = offset;
    }

    public void IncrementOffset(Vector2 increment)
    {
        if (material != null) material.mainTextureOffset += increment;
    }
}

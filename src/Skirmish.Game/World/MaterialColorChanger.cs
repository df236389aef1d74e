namespace Skirmish.Game.World;

/// <summary>Sets a material's colour whenever it is enabled.</summary>
public class MaterialColorChanger : Behaviour
{
    public Material? material;
    public Color color = Color.white;

    public override void OnEnable()
    {
        if (material != null) material.color = color;
    }
}

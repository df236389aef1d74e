namespace Skirmish.Game.World;

/// <summary>Copies the red of every vertex colour of its mesh into that colour's alpha (authoring masks painted in red).</summary>
public class VertexRedToAlpha : Behaviour
{
    public override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        var mesh = filter ? filter!.sharedMesh : null;
        if (mesh == null) return;
        var colors = mesh.colors;
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color(colors[i].r, colors[i].g, colors[i].b, colors[i].r);
        mesh.colors = colors;
    }
}

using Skirmish.Game.Battle;

namespace Skirmish.Game.Ai;

/// <summary>
/// The debug view of the cover points, shown while the actor registry's debug flag is on: a post at each
/// point (yellow lean left, cyan lean right, magenta crouch) with a bar towards the obstacle it faces.
/// The posts are merged into a few meshes, a scene object that goes with the level.
/// </summary>
public partial class CoverManager
{
    const int MARKERS_PER_MESH = 1000;
    static readonly Vector3 POST = new(0.3f, 2.5f, 0.3f), BAR = new(0.12f, 0.12f, 0.8f);

    GameObject? markers;
    bool markersShown;

    public override void Update()
    {
        bool show = ActorManager.instance && ActorManager.instance!.debug;
        // The markers go with the level; shown, they are made again for the next one.
        if (show == markersShown && (!show || markers)) return;
        markersShown = show;
        HideMarkers();
        if (show) markers = MakeMarkers();
    }

    void HideMarkers()
    {
        if (markers) Object.Destroy(markers!);
        markers = null;
    }

    GameObject MakeMarkers()
    {
        var root = new GameObject("Cover Markers");
        var material = new Material(Color.white) { name = "Cover Markers" };
        for (int start = 0; start < coverPoints.Length; start += MARKERS_PER_MESH)
        {
            var b = new Mesh.Builder();
            for (int i = start; i < Math.Min(coverPoints.Length, start + MARKERS_PER_MESH); i++)
            {
                var p = coverPoints[i];
                if (!p) continue;
                b.color = p.type switch
                {
                    CoverPoint.Type.LeanLeft => new Color(1f, 0.9f, 0.1f),
                    CoverPoint.Type.LeanRight => new Color(0.1f, 0.9f, 1f),
                    _ => new Color(1f, 0.2f, 0.9f),
                };
                b.matrix = Matrix4x4.CreateFromQuaternion(p.transform.rotation) * Matrix4x4.CreateTranslation(p.transform.position);
                b.Box(new Vector3(0f, POST.Y / 2f, 0f), POST);
                b.Box(new Vector3(0f, 1.2f, BAR.Z / 2f), BAR);
            }
            var part = new GameObject("Cover Markers " + start / MARKERS_PER_MESH);
            part.transform.SetParent(root.transform, false);
            part.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(part.name);
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return root;
    }
}

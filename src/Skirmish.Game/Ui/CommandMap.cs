/*
 * Joins each pair of connected levels with a flat quad, all gathered in a single mesh. Start finds
 * the CommandMapData and hands it to BuildMesh, which works from positions and settings alone. The
 * mesh is not rebuilt, so levels moved later leave their strips behind.
 */
namespace Skirmish.Game.Ui;

/// <summary>Draws the map's connections as flat strips between the level models, one quad each, built once.</summary>
public class CommandMap : Behaviour
{
    public CommandMapData? data;

    public override void Start()
    {
        data ??= FindObjectOfType<CommandMapData>();
        if (data == null) return;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (GetComponent<MeshRenderer>() == null) gameObject.AddComponent<MeshRenderer>();
        filter.sharedMesh = BuildMesh(data, transform);
    }

    /// <summary>The strips in the local space of <paramref name="space"/>.</summary>
    public static Mesh BuildMesh(CommandMapData data, Transform space)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var c in data.levelConnections)
        {
            if (!c.l1 || !c.l2) continue;
            var a = space.InverseTransformPoint(c.l1!.transform.position);
            var b = space.InverseTransformPoint(c.l2!.transform.position);
            // Models at the same point give no direction to normalise.
            if (Vector3.DistanceSquared(a, b) < 1e-12f) continue;
            var d = Vector3.Normalize(b - a);
            var side = Vector3.Cross(d, Vector3.UnitY);
            // A strip running straight up or down has no sideways direction, as its cross product
            // with the up axis is zero.
            if (side.LengthSquared() < 1e-12f) continue;
            // The width goes to both sides of the centre line: 0.01 gives a strip 0.02 wide.
            var w = Vector3.Normalize(side) * data.connectionWidth;
            var start = a + d * data.nodeRadius;
            var end = b - d * data.nodeRadius;
            int i = vertices.Count;
            vertices.Add(start - w);
            vertices.Add(start + w);
            vertices.Add(end + w);
            vertices.Add(end - w);
            // Both triangles wind so that their normals point up.
            triangles.AddRange(new[] { i, i + 1, i + 2, i + 2, i + 3, i });
        }
        var mesh = new Mesh("Command map lines") { vertices = vertices.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}

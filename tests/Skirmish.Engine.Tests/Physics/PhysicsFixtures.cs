namespace Skirmish.Engine.Tests.Physics;

/// <summary>Small scenes built in code for the physics tests.</summary>
internal static class Fx
{
    public static GameObject Box(Vector3 pos, Vector3 size, int layer = 0, bool body = false, float mass = 1f, Quaternion? rot = null)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = pos;
        if (rot is { } r) go.transform.rotation = r;
        var bc = go.AddComponent<BoxCollider>();
        bc.size = size;
        if (body) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    public static GameObject Sphere(Vector3 pos, float radius, int layer = 0, bool body = false, float mass = 1f)
    {
        var go = new GameObject("sphere") { layer = layer };
        go.transform.position = pos;
        go.AddComponent<SphereCollider>().radius = radius;
        if (body) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>A flat ground of 64 m x 64 m at height 0 (a static box on layer 0).</summary>
    public static GameObject Floor(float y = 0f) => Box(new Vector3(0, y - 0.5f, 0), new Vector3(64, 1, 64));

    /// <summary>A terrain whose local origin is at (-size/2, 0, -size/2) with the given height function.</summary>
    public static TerrainCollider Terrain(float size, float cell, Func<float, float, float> height)
    {
        int n = (int)(size / cell) + 1;
        var go = new GameObject("terrain");
        go.transform.position = new Vector3(-size / 2, 0, -size / 2);
        var t = go.AddComponent<TerrainCollider>();
        t.heightfield = Heightfield.FromFunction(n, n, cell, (x, z) => height(x - size / 2, z - size / 2));
        return t;
    }
}

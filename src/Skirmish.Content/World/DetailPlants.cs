namespace Skirmish.Content.World;

/// <summary>
/// The small plants a terrain is dressed with, as prototype meshes with their foot at the origin: a few
/// thin blades per tuft, dark at the base and light at the tip, so a field of them reads as grass from a
/// few triangles each. Normals point up: grass is lit like the ground it grows on, from either side.
/// </summary>
public static class DetailPlants
{
    public const int GRASS = 0, TALL_GRASS = 1, FLOWER_YELLOW = 2, FLOWER_WHITE = 3, DRY_TUFT = 4, SCRUB = 5;

    /// <summary>Every prototype, indexed by the constants above.</summary>
    public static Mesh[] Prototypes => prototypes.Value;

    static readonly Lazy<Mesh[]> prototypes = new(() =>
    [
        Tuft("grass", 6, 0.28f, 0.45f, 0.05f, 0.35f, new Color(0.62f, 0.62f, 0.62f), new Color(1.25f, 1.3f, 1.15f), 1),
        Tuft("tall grass", 7, 0.5f, 0.8f, 0.045f, 0.3f, new Color(0.6f, 0.6f, 0.6f), new Color(1.2f, 1.2f, 1.05f), 2),
        Flower("yellow flower", new Color(1f, 0.86f, 0.25f)),
        Flower("white flower", new Color(0.95f, 0.95f, 0.9f)),
        Tuft("dry tuft", 8, 0.2f, 0.38f, 0.035f, 0.5f, new Color(0.5f, 0.44f, 0.3f), new Color(0.9f, 0.82f, 0.58f), 3),
        Tuft("scrub", 6, 0.35f, 0.55f, 0.12f, 0.6f, new Color(0.28f, 0.3f, 0.18f), new Color(0.5f, 0.52f, 0.32f), 4),
    ]);

    /// <summary>The material the terrain draws its plants with: lit by vertex colour, from both sides.</summary>
    public static Material NewMaterial()
    {
        var m = new Material(Color.white) { name = "Terrain detail", doubleSided = true };
        m.SetFloat("_KeepNormals", 1f);
        return m;
    }

    /// <summary>Blades round a centre, each a triangle leaning out by <paramref name="lean"/> of its height.</summary>
    static Mesh Tuft(string name, int blades, float minHeight, float maxHeight, float width, float lean, Color root, Color tip, int seed)
    {
        var b = new Mesh.Builder();
        for (int i = 0; i < blades; i++)
        {
            float a = (i + 0.37f * Hash(seed, i)) * MathF.Tau / blades;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var side = new Vector3(dir.Z, 0f, -dir.X);
            float h = minHeight + (maxHeight - minHeight) * Hash(seed, i + 17);
            var foot = dir * 0.06f * Hash(seed, i + 31);
            Blade(b, foot, side * width * 0.5f, foot + dir * h * lean + Vector3.UnitY * h, root, tip);
        }
        return b.ToMesh(name);
    }

    /// <summary>A few leaves and a stem with a little cross-shaped head of the given colour.</summary>
    static Mesh Flower(string name, Color head)
    {
        var b = new Mesh.Builder();
        var leaf = new Color(0.2f, 0.36f, 0.14f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Blade(b, Vector3.Zero, new Vector3(dir.Z, 0f, -dir.X) * 0.035f, dir * 0.16f + Vector3.UnitY * 0.14f, leaf, new Color(0.3f, 0.5f, 0.2f));
        }
        var top = new Vector3(0.02f, 0.42f, 0f);
        Blade(b, Vector3.Zero, new Vector3(0.008f, 0f, 0f), top, leaf, leaf);
        const float R = 0.045f;
        b.color = head;
        foreach (var (u, v) in new[] { (Vector3.UnitX, Vector3.UnitZ), (Vector3.UnitZ, -Vector3.UnitX) })
        {
            int p = b.Vertex(top - u * R - v * R, Vector3.UnitY, Vector2.Zero), q = b.Vertex(top - u * R + v * R, Vector3.UnitY, Vector2.Zero);
            int r = b.Vertex(top + u * R + v * R, Vector3.UnitY, Vector2.Zero), s = b.Vertex(top + u * R - v * R, Vector3.UnitY, Vector2.Zero);
            b.Triangle(p, q, r); b.Triangle(p, r, s);
        }
        return b.ToMesh(name);
    }

    static void Blade(Mesh.Builder b, Vector3 foot, Vector3 halfWidth, Vector3 tipAt, Color root, Color tip)
    {
        b.color = root;
        int l = b.Vertex(foot - halfWidth, Vector3.UnitY, new Vector2(0f, 0f));
        int r = b.Vertex(foot + halfWidth, Vector3.UnitY, new Vector2(1f, 0f));
        b.color = tip;
        int t = b.Vertex(tipAt, Vector3.UnitY, new Vector2(0.5f, 1f));
        b.Triangle(l, t, r);
    }

    static float Hash(int seed, int i)
    {
        uint h = (uint)(seed * 747796405 + i * 2891336453);
        h = ((h >> ((int)(h >> 28) + 4)) ^ h) * 277803737u;
        return ((h >> 22) ^ h) / (float)uint.MaxValue;
    }
}

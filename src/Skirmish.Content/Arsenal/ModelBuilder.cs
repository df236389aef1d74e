namespace Skirmish.Content.Arsenal;

/// <summary>
/// Builds a low-poly model from boxes, cylinders, cones and spheres into one mesh with vertex colours, so a
/// weapon costs one draw. Coordinates: metres, +z forward (the barrel), +y up, origin at the grip.
/// </summary>
public sealed class ModelBuilder
{
    readonly Mesh.Builder b = new();

    public static class Colors
    {
        public static readonly Color Gunmetal = new(0.20f, 0.21f, 0.23f);
        public static readonly Color Black = new(0.08f, 0.08f, 0.09f);
        public static readonly Color Polymer = new(0.13f, 0.13f, 0.12f);
        public static readonly Color Wood = new(0.46f, 0.29f, 0.15f);
        public static readonly Color DarkWood = new(0.32f, 0.19f, 0.10f);
        public static readonly Color Olive = new(0.33f, 0.37f, 0.20f);
        public static readonly Color DarkOlive = new(0.22f, 0.25f, 0.14f);
        public static readonly Color Tan = new(0.62f, 0.52f, 0.34f);
        public static readonly Color Steel = new(0.45f, 0.46f, 0.48f);
        public static readonly Color Brass = new(0.78f, 0.62f, 0.25f);
        public static readonly Color Glass = new(0.15f, 0.30f, 0.40f);
        public static readonly Color Red = new(0.80f, 0.10f, 0.10f);
        public static readonly Color White = new(0.92f, 0.92f, 0.90f);
        public static readonly Color Yellow = new(0.90f, 0.75f, 0.15f);
        public static readonly Color Skin = new(0.86f, 0.66f, 0.50f);
        public static readonly Color Sleeve = new(0.27f, 0.31f, 0.22f);
        public static readonly Color Glove = new(0.12f, 0.11f, 0.10f);
    }

    static Matrix4x4 Pose(Vector3 center, Vector3 euler) => Matrix4x4.CreateFromQuaternion(Quat.Euler(euler)) * Matrix4x4.CreateTranslation(center);

    public ModelBuilder Box(Vector3 center, Vector3 size, Color color, Vector3 euler = default)
    {
        b.matrix = Pose(center, euler);
        b.color = color;
        b.Box(Vector3.Zero, size);
        return this;
    }

    /// <summary>A cylinder along the model's z axis (a barrel, a tube), or along y when <paramref name="upright"/>.</summary>
    public ModelBuilder Cylinder(Vector3 center, float radius, float length, Color color, int segments = 10, bool upright = false, Vector3 euler = default)
    {
        var e = upright ? euler : euler + new Vector3(90f, 0f, 0f);
        b.matrix = Pose(center, e);
        b.color = color;
        b.Lathe(Vector3.Zero, new[] { new Vector2(radius, -length / 2), new Vector2(radius, length / 2) }, segments, smooth: true);
        b.Disc(new Vector3(0, length / 2, 0), radius, segments, true);
        b.Disc(new Vector3(0, -length / 2, 0), radius, segments, false);
        return this;
    }

    /// <summary>A cone along z whose tip points forward (+z).</summary>
    public ModelBuilder Cone(Vector3 center, float radius, float length, Color color, int segments = 10)
    {
        b.matrix = Pose(center, new Vector3(90f, 0f, 0f));
        b.color = color;
        b.Lathe(Vector3.Zero, new[] { new Vector2(radius, -length / 2), new Vector2(0.0005f, length / 2) }, segments);
        b.Disc(new Vector3(0, -length / 2, 0), radius, segments, false);
        return this;
    }

    /// <summary>
    /// A solid of revolution along z (a fuselage, a boom) from a profile of (radius, z) points, back to front,
    /// squashed across by <paramref name="scale"/> (x width, y height); close its ends with radius 0 points.
    /// </summary>
    public ModelBuilder Lathe(Vector3 center, Vector2[] profile, Color color, int segments = 10, Vector2? scale = null)
    {
        var s = scale ?? Vector2.One;
        b.matrix = Matrix4x4.CreateFromQuaternion(Quat.Euler(90f, 0f, 0f)) * Matrix4x4.CreateScale(s.X, s.Y, 1f) * Matrix4x4.CreateTranslation(center);
        b.color = color;
        b.Lathe(Vector3.Zero, profile, segments, smooth: true);
        return this;
    }

    public ModelBuilder Sphere(Vector3 center, float radius, Color color, int segments = 10, int rings = 6)
    {
        b.matrix = Pose(center, Vector3.Zero);
        b.color = color;
        var prof = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float a = -MathF.PI / 2 + MathF.PI * r / rings;
            prof.Add(new Vector2(MathF.Max(0.0005f, MathF.Cos(a) * radius), MathF.Sin(a) * radius));
        }
        b.Lathe(Vector3.Zero, prof, segments);
        return this;
    }

    public Mesh ToMesh(string name) => b.ToMesh(name);

    /// <summary>A finished model as an object with one mesh and the shared vertex-colour material.</summary>
    public static GameObject Instance(string name, Mesh mesh, Transform parent, Material? material = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? VertexColored;
        return go;
    }

    /// <summary>White, lit: the vertex colours give the parts their colours.</summary>
    public static readonly Material VertexColored = new(Color.white) { name = "Arsenal vertex colour" };
}

namespace Skirmish.Content.Levels;

/// <summary>
/// Low-poly shapes of the level, written into a shared mesh builder so that a whole tile of the level is
/// one draw: blocks (boxes, gable roofs, round towers, cones, boulders), trees and bushes, all coloured per vertex.
/// Trees and bushes also have a far form: the same outline in fewer faces, for the distance where the
/// detailed one would cost triangles that cover a few pixels each.
/// </summary>
public static class LevelMeshes
{
    static Color C(Vector3 c) => new(c.X, c.Y, c.Z, 1f);

    /// <summary>Adds a block, in world coordinates relative to <paramref name="origin"/>.</summary>
    public static void AddBlock(Mesh.Builder b, LevelBlock blk, Vector3 origin, int seed)
    {
        b.color = C(blk.color);
        b.matrix = Matrix4x4.CreateScale(blk.size) * Matrix4x4.CreateFromQuaternion(blk.rotation) * Matrix4x4.CreateTranslation(blk.center - origin);
        switch (blk.shape)
        {
            case BlockShape.Box: b.Box(Vector3.Zero, Vector3.One); break;
            case BlockShape.Gable: Gable(b); break;
            case BlockShape.Cylinder:
                b.Lathe(Vector3.Zero, new[] { new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f) }, 12, smooth: false);
                b.Disc(new Vector3(0f, 0.5f, 0f), 0.5f, 12, true);
                break;
            case BlockShape.Cone:
                b.Lathe(Vector3.Zero, new[] { new Vector2(0.5f, -0.5f), new Vector2(0.001f, 0.5f) }, 12, smooth: false);
                break;
            case BlockShape.Rock: Rock(b, seed); break;
        }
        b.matrix = Matrix4x4.Identity;
    }

    /// <summary>A unit gable roof: eaves along local x at the bottom, the ridge on top.</summary>
    static void Gable(Mesh.Builder b)
    {
        var e0 = new Vector3(-0.5f, -0.5f, -0.5f); var e1 = new Vector3(0.5f, -0.5f, -0.5f);
        var f0 = new Vector3(-0.5f, -0.5f, 0.5f); var f1 = new Vector3(0.5f, -0.5f, 0.5f);
        var r0 = new Vector3(-0.5f, 0.5f, 0f); var r1 = new Vector3(0.5f, 0.5f, 0f);
        b.Quad(e0, r0, r1, e1);      // back slope
        b.Quad(f1, r1, r0, f0);      // front slope
        Tri(b, e1, r1, f1);          // +x gable end
        Tri(b, f0, r0, e0);          // -x gable end
        b.Quad(f0, e0, e1, f1);      // underside, seen from below the eaves
    }

    static void Tri(Mesh.Builder b, Vector3 p, Vector3 q, Vector3 r)
    {
        var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
        int i = b.Vertex(p, n, Vector2.Zero), j = b.Vertex(q, n, Vector2.UnitY), k = b.Vertex(r, n, Vector2.One);
        b.Triangle(i, j, k);
    }

    /// <summary>A lumpy boulder: a coarse lathe with its rings pushed in and out by a hash of the seed.</summary>
    static void Rock(Mesh.Builder b, int seed)
    {
        var noise = new LevelNoise((uint)seed);
        var profile = new[] { new Vector2(0.44f, -0.5f), new Vector2(0.5f, -0.2f), new Vector2(0.47f, 0.12f), new Vector2(0.34f, 0.4f), new Vector2(0.14f, 0.5f) };
        int start = b.v.Count;
        b.Lathe(Vector3.Zero, profile, 7, smooth: false);
        // Push vertices about; the seam copy of each ring gets the same push so the shape stays closed.
        var inv = Matrix4x4.Invert(b.matrix, out var m) ? m : Matrix4x4.Identity;
        int ring = 8;
        for (int i = start; i < b.v.Count; i++)
        {
            int k = (i - start) % ring, p = (i - start) / ring;
            if (k == ring - 1) k = 0;
            float push = 0.82f + 0.3f * noise.Random01(p * 16 + k);
            var local = Vector3.Transform(b.v[i], inv);
            local = new Vector3(local.X * push, local.Y, local.Z * push);
            b.v[i] = Vector3.Transform(local, b.matrix);
        }
        b.Disc(new Vector3(0f, 0.5f, 0f), 0.14f * 0.9f, 7, true);
    }

    /// <summary>How much of a tree or bush is drawn: all of it, its far form, or its outline alone for the far distance.</summary>
    public enum Form { Near, Far, Distant }

    public static void AddTree(Mesh.Builder b, LevelTree t, Vector3 origin, Form form = Form.Near)
    {
        var p = t.position - origin;
        // Far: fewer sides on round parts, fewer pieces. Distant: the outline in a few faces, where a tree covers a few dozen pixels.
        bool far = form != Form.Near, distant = form == Form.Distant;
        int round = far ? 4 : 6;
        float h = t.height;
        var bark = C(Palette.Bark);
        var crown = C(t.crownColor);
        switch (t.kind)
        {
            case TreeKind.Palm:
                {
                    // A trunk bending away in three pieces, and fronds hanging from the top.
                    var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t.yaw * MathF.PI / 180f);
                    var dir = Vector3.Transform(Vector3.UnitZ, lean);
                    var at = p;
                    float seg = h / 3f;
                    for (int i = 0; i < 3; i++)
                    {
                        float tilt = t.lean * (i + 1) / 3f * MathF.PI / 180f;
                        var up = Vector3.Normalize(Vector3.UnitY * MathF.Cos(tilt) + dir * MathF.Sin(tilt));
                        var next = at + up * seg;
                        if (!distant) Segment(b, at, next, t.trunkRadius * (1f - i * 0.15f), bark, far ? 3 : 6);
                        at = next;
                    }
                    // Distant: one straight piece from the foot to the top.
                    if (distant) Segment(b, p, at, t.trunkRadius * 0.85f, bark, 3);
                    b.color = crown;
                    int fronds = distant ? 5 : 8;
                    for (int i = 0; i < fronds; i++)
                    {
                        float a = i * MathF.PI * 2f / fronds + t.yaw;
                        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
                        b.matrix = Matrix4x4.CreateScale(distant ? 1.2f : 0.9f, 0.06f, t.crownRadius) * Matrix4x4.CreateTranslation(0f, 0f, t.crownRadius * 0.5f)
                            * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at);
                        if (far) Frond(b, bottom: !distant); else b.Box(Vector3.Zero, Vector3.One);
                    }
                    b.matrix = Matrix4x4.Identity;
                    break;
                }
            case TreeKind.Pine:
                // Far off the lowest cone hides the trunk.
                if (!distant) Segment(b, p, p + new Vector3(0f, h * 0.35f, 0f), t.trunkRadius, bark, round);
                b.color = crown;
                for (int i = 0; i < 3; i++)
                {
                    float y0 = h * (0.22f + i * 0.24f), hh = h * (0.42f - i * 0.06f), r = t.crownRadius * (1f - i * 0.25f);
                    b.matrix = Matrix4x4.CreateScale(r * 2f, hh, r * 2f) * Matrix4x4.CreateTranslation(p + new Vector3(0f, y0 + hh * 0.5f, 0f));
                    b.Lathe(Vector3.Zero, new[] { new Vector2(0.5f, -0.5f), new Vector2(0.001f, 0.5f) }, distant ? 4 : far ? 5 : 8, smooth: false);
                    // The underside shows only from below, near by.
                    if (!far) b.Disc(new Vector3(0f, -0.5f, 0f), 0.5f, 8, false);
                }
                b.matrix = Matrix4x4.Identity;
                break;
            case TreeKind.Dead:
                Segment(b, p, p + new Vector3(0f, h, 0f), t.trunkRadius, bark, far ? 3 : 5);
                for (int i = 0; i < (distant ? 2 : 4); i++)
                {
                    float a = t.yaw * MathF.PI / 180f + i * 1.9f;
                    var from = p + new Vector3(0f, h * (0.45f + i * 0.12f), 0f);
                    var to = from + new Vector3(MathF.Cos(a), 0.7f, MathF.Sin(a)) * t.crownRadius;
                    Segment(b, from, to, t.trunkRadius * 0.45f, bark, far ? 3 : 4);
                }
                break;
            default:
                Segment(b, p, p + new Vector3(0f, h * 0.55f, 0f), t.trunkRadius, bark, distant ? 3 : round);
                b.color = crown;
                if (distant)
                {
                    // One crown as wide as the two together (its widest ring is short of its size), in a shade between theirs.
                    b.color = C(Palette.Scale(t.crownColor, 1.05f));
                    Blob(b, p + new Vector3(t.crownRadius * 0.1f, h * 0.68f, -t.crownRadius * 0.05f), new Vector3(t.crownRadius * 2.4f, h * 0.66f, t.crownRadius * 2.4f), 6, 3);
                    break;
                }
                Blob(b, p + new Vector3(0f, h * 0.62f, 0f), new Vector3(t.crownRadius * 2f, h * 0.5f, t.crownRadius * 2f), far ? 6 : 8, far ? 4 : 5);
                b.color = C(Palette.Scale(t.crownColor, 1.12f));
                Blob(b, p + new Vector3(t.crownRadius * 0.35f, h * 0.8f, -t.crownRadius * 0.2f), new Vector3(t.crownRadius * 1.3f, h * 0.35f, t.crownRadius * 1.3f), far ? 5 : 7, far ? 3 : 4);
                break;
        }
    }

    public static void AddBush(Mesh.Builder b, LevelBush bush, Vector3 origin, Form form = Form.Near)
    {
        b.color = C(bush.color);
        bool far = form != Form.Near;
        Blob(b, bush.position - origin + new Vector3(0f, bush.height * 0.35f, 0f), new Vector3(bush.radius * 2f, bush.height, bush.radius * 2f), far ? 5 : 6, far ? 2 : 3);
    }

    /// <summary>A unit frond seen from afar: the top (and bottom) of the thin box, without its edges.</summary>
    static void Frond(Mesh.Builder b, bool bottom)
    {
        b.Quad(new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, -0.5f));
        if (bottom) b.Quad(new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, 0.5f));
    }

    /// <summary>A squashed low-poly sphere.</summary>
    static void Blob(Mesh.Builder b, Vector3 center, Vector3 size, int segments, int rings)
    {
        var prof = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float a = -MathF.PI / 2f + MathF.PI * r / rings;
            prof.Add(new Vector2(MathF.Max(0.001f, MathF.Cos(a) * 0.5f), MathF.Sin(a) * 0.5f));
        }
        b.matrix = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);
        b.Lathe(Vector3.Zero, prof, segments, smooth: true);
        b.matrix = Matrix4x4.Identity;
    }

    /// <summary>A round post from a to b.</summary>
    public static void Segment(Mesh.Builder b, Vector3 a, Vector3 c, float radius, Color color, int segments)
    {
        var d = c - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var rot = Quat.FromToRotation(Vector3.UnitY, d / len);
        b.color = color;
        b.matrix = Matrix4x4.CreateScale(radius * 2f, len, radius * 2f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + c) * 0.5f);
        b.Lathe(Vector3.Zero, new[] { new Vector2(0.5f, -0.5f), new Vector2(0.42f, 0.5f) }, segments, smooth: true);
        b.matrix = Matrix4x4.Identity;
    }
}

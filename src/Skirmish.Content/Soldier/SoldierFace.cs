using Skirmish.Game.Soldiers;

namespace Skirmish.Content.Soldier;

/// <summary>
/// The soldier's face: an eye strip and a mouth on the front of the head, each a quad showing one frame of
/// a small sheet. The eye sheet has two frames side by side (open, closed); the mouth sheet four shapes
/// stacked (open wide, open, wide and thin, closed, which is also the resting mouth). The skin around the
/// marks is the head's own colour, so a quad reads as part of the head.
/// </summary>
public static class SoldierFace
{
    /// <summary>Faces are too small to matter further off than this (metres), and cost a draw each.</summary>
    public const float DRAW_DISTANCE = 25f;
    static readonly Color SKIN = new(0.86f, 0.67f, 0.52f);
    static readonly Color DARK = new(0.12f, 0.08f, 0.07f);

    static readonly Lazy<Texture2D> eyeSheet = new(() => Sheet("face eyes", 64, 16, EyePixel));
    static readonly Lazy<Texture2D> mouthSheet = new(() => Sheet("face mouth", 16, 64, MouthPixel));
    // Front of the head box (body axes, from the head bone): the eye strip and the mouth.
    static readonly Lazy<Mesh> eyeMesh = new(() => Quad("Face eyes", new Vector3(0f, 0.125f, 0.1165f), 0.075f, 0.022f, new Vector2(0.5f, 1f)));
    static readonly Lazy<Mesh> mouthMesh = new(() => Quad("Face mouth", new Vector3(0f, 0.05f, 0.1165f), 0.035f, 0.016f, new Vector2(1f, 0.25f)));

    /// <summary>Adds the eyes and the mouth under a head bone.</summary>
    public static void Add(Transform head)
    {
        var face = new GameObject("Face");
        face.transform.SetParent(head, false);
        // Built in body axes; bones are the body turned by the rig's bone frame.
        face.transform.localRotation = Quaternion.Inverse(SoldierRig.BONE_FRAME);
        Part(face.transform, "Eyes", eyeMesh.Value, eyeSheet.Value).AddComponent<Eyes>();
        Part(face.transform, "Mouth", mouthMesh.Value, mouthSheet.Value).AddComponent<Mouth>();
    }

    static GameObject Part(Transform face, string name, Mesh mesh, Texture2D sheet)
    {
        var go = new GameObject(name);
        go.transform.SetParent(face, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.white) { name = name, mainTexture = sheet };
        r.shadowCastingMode = ShadowCastingMode.Off;
        r.cullDistance = DRAW_DISTANCE;
        return go;
    }

    /// <summary>A quad facing forward (+z) with its texture coordinates spanning one frame of a sheet.</summary>
    static Mesh Quad(string name, Vector3 center, float halfWidth, float halfHeight, Vector2 frame)
    {
        var b = new Mesh.Builder();
        var n = Vector3.UnitZ;
        // Clockwise seen from the front (from +z): right-bottom, right-top, left-top, left-bottom.
        int a = b.Vertex(center + new Vector3(halfWidth, -halfHeight, 0f), n, new Vector2(frame.X, 0f));
        int c = b.Vertex(center + new Vector3(halfWidth, halfHeight, 0f), n, new Vector2(frame.X, frame.Y));
        int d = b.Vertex(center + new Vector3(-halfWidth, halfHeight, 0f), n, new Vector2(0f, frame.Y));
        int e = b.Vertex(center + new Vector3(-halfWidth, -halfHeight, 0f), n, new Vector2(0f, 0f));
        b.Triangle(a, c, d); b.Triangle(a, d, e);
        return b.ToMesh(name);
    }

    static Texture2D Sheet(string name, int w, int h, Func<int, int, int, int, Color> pixel)
    {
        var t = new Texture2D(w, h) { name = name, wrapClamp = true };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, pixel(x, y, w, h));
        t.Apply();
        return t;
    }

    /// <summary>Left half: two open eyes (white with a dark iris); right half: closed (a dark line).</summary>
    static Color EyePixel(int x, int y, int w, int h)
    {
        bool closed = x >= w / 2;
        float u = (x % (w / 2) + 0.5f) / (w / 2f), v = (y + 0.5f) / h;
        // Two eyes centred at a quarter and three quarters of the frame.
        float ex = u < 0.5f ? u - 0.27f : u - 0.73f;
        float dx = ex / 0.16f, dy = (v - 0.5f) / 0.38f;
        float r = dx * dx + dy * dy;
        if (closed) return MathF.Abs(v - 0.42f) < 0.1f && MathF.Abs(ex) < 0.15f ? DARK : SKIN;
        if (r > 1f) return SKIN;
        float iris = (ex * ex) / (0.055f * 0.055f) + (v - 0.5f) * (v - 0.5f) / (0.3f * 0.3f);
        return iris < 1f ? new Color(0.22f, 0.16f, 0.1f) : new Color(0.95f, 0.95f, 0.92f);
    }

    /// <summary>Shape i in rows 16 i … 16 i + 15: open wide, open, wide and thin, closed.</summary>
    static Color MouthPixel(int x, int y, int w, int h)
    {
        int shape = y / (h / 4);
        float u = (x + 0.5f) / w * 2f - 1f, v = ((y % (h / 4)) + 0.5f) / (h / 4f) * 2f - 1f;
        var (rx, ry) = shape switch { 0 => (0.55f, 0.8f), 1 => (0.7f, 0.45f), 2 => (0.9f, 0.22f), _ => (0.75f, 0.1f) };
        float d = u * u / (rx * rx) + v * v / (ry * ry);
        if (d > 1f) return SKIN;
        // A darker inside with lips round it.
        return d > 0.55f && shape < 3 ? new Color(0.55f, 0.3f, 0.27f) : DARK;
    }
}

using System.IO.Compression;

namespace Skirmish.Game.Weapons;

/// <summary>
/// Draws weapon pictures without a graphics device: the triangles of every mesh under a node, seen from the
/// side (from -x, looking along +x, screen right = world -z) with an orthographic view, in one flat colour
/// on a transparent background, 2×2 supersampled. Also writes images as PNG files.
/// </summary>
public static class WeaponIconRenderer
{
    /// <summary>An orthographic side view: centre (world y, z) and the half height it shows.</summary>
    public readonly record struct View(float centerY, float centerZ, float halfHeight);

    /// <summary>The box around every mesh renderer under <paramref name="root"/> that is switched on and not in a hidden branch.</summary>
    public static Bounds MeshBounds(GameObject root)
    {
        bool any = false;
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var (mesh, matrix) in Meshes(root))
        {
            var b = mesh.bounds.Transformed(matrix);
            if (!any) { box = b; any = true; }
            else box.Encapsulate(b);
        }
        return box;
    }

    static IEnumerable<(Mesh mesh, Matrix4x4 matrix)> Meshes(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (!r.enabled) continue;
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            yield return (mesh, r.transform.localToWorldMatrix);
        }
    }

    /// <summary>Renders the meshes under <paramref name="root"/> into a new width × height picture.</summary>
    public static Texture2D Render(GameObject root, int width, int height, View view, Color color)
    {
        const int SS = 2;
        int w = width * SS, h = height * SS;
        var coverage = new bool[w * h];
        float halfWidth = view.halfHeight * width / height;
        float sx = w / (2f * halfWidth), sy = h / (2f * view.halfHeight);
        foreach (var (mesh, matrix) in Meshes(root))
        {
            var verts = mesh.vertices;
            var tris = mesh.triangles;
            var screen = new Vector2[verts.Length];
            for (int i = 0; i < verts.Length; i++)
            {
                var p = Vector3.Transform(verts[i], matrix);
                // Seen from -x: world -z runs to the right, world y up.
                screen[i] = new Vector2((-(p.Z - view.centerZ)) * sx + w * 0.5f, (p.Y - view.centerY) * sy + h * 0.5f);
            }
            for (int t = 0; t + 2 < tris.Length; t += 3)
                FillTriangle(coverage, w, h, screen[tris[t]], screen[tris[t + 1]], screen[tris[t + 2]]);
        }
        var tex = new Texture2D(width, height) { name = root.name + " picture" };
        Color32 full = color;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int n = 0;
                for (int dy = 0; dy < SS; dy++)
                    for (int dx = 0; dx < SS; dx++)
                        if (coverage[(y * SS + dy) * w + x * SS + dx]) n++;
                if (n == 0) continue;
                var c = full;
                c.a = (byte)(full.a * n / (SS * SS));
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    static void FillTriangle(bool[] coverage, int w, int h, Vector2 a, Vector2 b, Vector2 c)
    {
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float sign = MathF.Sign(area);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Both windings count: a silhouette has no back faces.
                if (Edge(a, b, p) * sign >= 0f && Edge(b, c, p) * sign >= 0f && Edge(c, a, p) * sign >= 0f)
                    coverage[y * w + x] = true;
            }
        }
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // ---- PNG ----

    /// <summary>The picture as a PNG file image (RGBA, 8 bits per channel, top row first).</summary>
    public static byte[] EncodePng(Texture2D tex)
    {
        int w = tex.width, h = tex.height;
        var raw = new byte[(w * 4 + 1) * h];
        var px = tex.rawPixels;
        int o = 0;
        for (int y = h - 1; y >= 0; y--)
        {
            raw[o++] = 0;
            for (int x = 0; x < w; x++)
            {
                var c = px[y * w + x];
                raw[o++] = c.r; raw[o++] = c.g; raw[o++] = c.b; raw[o++] = c.a;
            }
        }
        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, true)) z.Write(raw, 0, raw.Length);
            compressed = ms.ToArray();
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)w);
        WriteBigEndian(header, 4, (uint)h);
        header[8] = 8; header[9] = 6; header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    public static void WritePng(Texture2D tex, string path)
    {
        // Written beside and moved into place, so a failed write never leaves half a file.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, EncodePng(tex));
        File.Move(temp, path, true);
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBigEndian(c, 0, crc);
        s.Write(c);
    }

    static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint[]? crcTable;

    static uint Crc(byte[] data, uint crc)
    {
        var table = crcTable ??= MakeCrcTable();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

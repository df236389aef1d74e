/*
 * Maps engine meshes and textures to raylib objects for drawing. BeginFrame advances the counter
 * that ages are measured by, so it has to run once per frame; TryGet and GetTexture stamp an entry
 * with that counter, compare versions and upload when they differ. Upload chooses between updating
 * buffers in place and building a new mesh, and Fill and FillVertices write the data for both. A
 * version of int.MinValue marks an entry that has not been uploaded yet. The raylib objects belong
 * to the cache, so callers must not unload them.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Skirmish.Engine;
using EngineMesh = Skirmish.Engine.Mesh;
using EngineTexture = Skirmish.Engine.Texture;
using EngineTexture2D = Skirmish.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Skirmish.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, made on first use, refreshed when the engine object's version
/// changes and freed after a while unused. Triangles are turned from the engine's clockwise fronts to
/// OpenGL's counter-clockwise ones here.
/// </summary>
public sealed class GpuCache
{
    /// <summary>
    /// While empty is true, mesh holds nothing on the GPU; the flag keeps Upload and BeginFrame
    /// from unloading a mesh twice.
    /// </summary>
    sealed class GpuMesh { public RlMesh mesh; public int version, vertexCount, indexCount, lastUsed; public bool empty; }
    sealed class GpuTexture { public RlTexture tex; public RenderTexture2D target; public bool isTarget; public int version, lastUsed; }

    /// <summary>
    /// Keys are compared by identity, so two meshes with the same content get a copy each. The
    /// entry also keeps the engine object alive until it is swept.
    /// </summary>
    readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    int frame;

    public int meshCount => meshes.Count;
    public int uploads { get; private set; }

    public void BeginFrame()
    {
        frame++;
        // Sweeping on every 300th frame means an unused mesh goes 601 to 900 frames after its last
        // use, a texture 1201 to 1500.
        if (frame % 300 != 0) return;
        // Free what has not been drawn for a while (meshes made and dropped by game code).
        foreach (var kv in meshes.Where(kv => frame - kv.Value.lastUsed > 600).ToList())
        {
            if (!kv.Value.empty) Raylib.UnloadMesh(kv.Value.mesh);
            meshes.Remove(kv.Key);
        }
        // Render targets are skipped: their picture was drawn on the GPU, and nothing here could
        // upload it again.
        foreach (var kv in textures.Where(kv => frame - kv.Value.lastUsed > 1200 && !kv.Value.isTarget).ToList())
        {
            Raylib.UnloadTexture(kv.Value.tex);
            textures.Remove(kv.Key);
        }
    }

    /// <summary>The GPU mesh for an engine mesh, or false when it has nothing to draw.</summary>
    public bool TryGet(EngineMesh m, out RlMesh mesh)
    {
        if (!meshes.TryGetValue(m, out var g))
        {
            g = new GpuMesh { version = int.MinValue };
            meshes[m] = g;
        }
        g.lastUsed = frame;
        if (g.version != m.version) Upload(m, g);
        mesh = g.mesh;
        return !g.empty;
    }

    unsafe void Upload(EngineMesh m, GpuMesh g)
    {
        uploads++;
        var v = m.vertices; var tris = m.triangles;
        int n = v.Length;
        // Indices are 16 bits wide. A larger mesh is written out corner by corner instead: 70000
        // vertices with 300000 indices become 300000 vertices and 100000 triangles.
        bool indexed = n <= 65535;
        int outCount = indexed ? n : tris.Length;
        int triCount = tris.Length / 3;
        bool ok = n > 0 && triCount > 0;
        bool partial = m.TakeChangedRange(out int first, out int count);
        // A dynamic mesh with unchanged sizes updates its buffers in place: just the changed vertices when
        // the mesh says which (decals), else everything.
        if (ok && !g.empty && g.version != int.MinValue && m.isDynamic && indexed && g.vertexCount == n && g.indexCount == tris.Length)
        {
            if (partial)
            {
                // Only vertices are sent here, not indices, so a changed range must leave the
                // triangles as they are.
                FillVertices(m, ref g.mesh, true, first, first + count);
                // Sizes and offsets are in bytes: positions and normals take 12 per vertex,
                // texture coordinates 8, colours 4. With first = 100 and count = 4 this sends 48
                // bytes at offset 1200. The second argument is raylib's buffer number; 4, the
                // tangents, is not used.
                Raylib.UpdateMeshBuffer(g.mesh, 0, (byte*)g.mesh.Vertices + first * 12, count * 12, first * 12);
                Raylib.UpdateMeshBuffer(g.mesh, 1, (byte*)g.mesh.TexCoords + first * 8, count * 8, first * 8);
                Raylib.UpdateMeshBuffer(g.mesh, 2, (byte*)g.mesh.Normals + first * 12, count * 12, first * 12);
                Raylib.UpdateMeshBuffer(g.mesh, 3, (byte*)g.mesh.Colors + first * 4, count * 4, first * 4);
                Raylib.UpdateMeshBuffer(g.mesh, 5, (byte*)g.mesh.TexCoords2 + first * 8, count * 8, first * 8);
                g.version = m.version;
                return;
            }
            Fill(m, ref g.mesh, indexed);
            Raylib.UpdateMeshBuffer(g.mesh, 0, g.mesh.Vertices, n * 12, 0);
            Raylib.UpdateMeshBuffer(g.mesh, 1, g.mesh.TexCoords, n * 8, 0);
            Raylib.UpdateMeshBuffer(g.mesh, 2, g.mesh.Normals, n * 12, 0);
            Raylib.UpdateMeshBuffer(g.mesh, 3, g.mesh.Colors, n * 4, 0);
            Raylib.UpdateMeshBuffer(g.mesh, 5, g.mesh.TexCoords2, n * 8, 0);
            Raylib.UpdateMeshBuffer(g.mesh, 6, g.mesh.Indices, tris.Length * 2, 0);
            g.version = m.version;
            return;
        }
        if (g.version != int.MinValue && !g.empty) Raylib.UnloadMesh(g.mesh);
        g.version = m.version;
        // A mesh without vertices or a whole triangle has still recorded its version, so it is not
        // tried again until it changes.
        g.empty = !ok;
        if (!ok) return;
        var mesh = new RlMesh(outCount, triCount);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocTexCoords2();
        if (indexed) mesh.AllocIndices();
        Fill(m, ref mesh, indexed);
        // This fills in the buffer ids of the local mesh, so the copy into g.mesh has to come
        // after it.
        Raylib.UploadMesh(ref mesh, m.isDynamic);
        g.mesh = mesh;
        g.vertexCount = n;
        g.indexCount = tris.Length;
    }

    static void Fill(EngineMesh m, ref RlMesh mesh, bool indexed)
    {
        var tris = m.triangles;
        FillVertices(m, ref mesh, indexed, 0, indexed ? m.vertices.Length : tris.Length - tris.Length % 3);
        if (indexed)
        {
            var pi = mesh.IndicesAs<ushort>();
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // Swapping the last two corners turns the winding: (0, 1, 2) becomes (0, 2, 1).
                pi[i] = (ushort)tris[i]; pi[i + 1] = (ushort)tris[i + 2]; pi[i + 2] = (ushort)tris[i + 1];
            }
        }
    }

    /// <summary>Corners from..to−1 into the buffers' memory: the vertices themselves when indexed, else each triangle's corners.</summary>
    static unsafe void FillVertices(EngineMesh m, ref RlMesh mesh, bool indexed, int from, int to)
    {
        var v = m.vertices; var nr = m.normals; var uv = m.uv; var uv2 = m.uv2; var col = m.colors; var tris = m.triangles;
        var pv = mesh.VerticesAs<System.Numerics.Vector3>();
        var pn = mesh.NormalsAs<System.Numerics.Vector3>();
        var pt = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var pt2 = mesh.TexCoords2As<System.Numerics.Vector2>();
        var pc = mesh.ColorsAs<Raylib_cs.Color>();
        // For the second unindexed triangle, dst 3, 4 and 5 read tris[3], tris[5] and tris[4].
        for (int dst = from; dst < to; dst++)
        {
            // Unindexed corners are taken in flipped order (a, c, b) per triangle.
            int src = indexed ? dst : tris[(dst % 3) switch { 0 => dst, 1 => dst + 1, _ => dst - 1 }];
            pv[dst] = v[src];
            // Attribute arrays may be shorter than the vertices or empty; missing entries become
            // an up normal, zero coordinates and white.
            pn[dst] = src < nr.Length ? nr[src] : System.Numerics.Vector3.UnitY;
            pt[dst] = src < uv.Length ? uv[src] : System.Numerics.Vector2.Zero;
            pt2[dst] = src < uv2.Length ? uv2[src] : System.Numerics.Vector2.Zero;
            Color32 c = src < col.Length ? col[src] : Skirmish.Engine.Color.white;
            pc[dst] = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
        }
    }

    /// <summary>
    /// The GPU texture of an engine texture (render targets included). Engine images keep row 0 at the
    /// bottom, so 2D drawing flips them (<paramref name="flipY"/>).
    /// </summary>
    public RlTexture GetTexture(EngineTexture t, out bool flipY)
    {
        flipY = true;
        if (!textures.TryGetValue(t, out var g))
        {
            g = new GpuTexture { version = int.MinValue };
            if (t is RenderTexture rt)
            {
                g.target = Raylib.LoadRenderTexture(rt.width, rt.height);
                g.tex = g.target.Texture;
                g.isTarget = true;
                Raylib.SetTextureFilter(g.tex, TextureFilter.Bilinear);
            }
            textures[t] = g;
        }
        g.lastUsed = frame;
        if (!g.isTarget && g.version != t.version && t is EngineTexture2D t2) UploadTexture(t2, g);
        return g.tex;
    }

    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        // Creates the entry when missing and stamps it as used, so the lookup below finds it.
        GetTexture(rt, out _);
        var g = textures[rt];
        // GetTexture does not notice a new size, so the target is rebuilt here, without its old
        // picture.
        if (g.target.Texture.Width != rt.width || g.target.Texture.Height != rt.height)
        {
            Raylib.UnloadRenderTexture(g.target);
            g.target = Raylib.LoadRenderTexture(rt.width, rt.height);
            g.tex = g.target.Texture;
        }
        return g.target;
    }

    unsafe void UploadTexture(EngineTexture2D t, GpuTexture g)
    {
        var px = t.rawPixels;
        bool sameSize = g.version != int.MinValue && g.tex.Width == t.width && g.tex.Height == t.height;
        fixed (Color32* p = px)
        {
            if (sameSize) Raylib.UpdateTexture(g.tex, p);
            else
            {
                if (g.version != int.MinValue) Raylib.UnloadTexture(g.tex);
                // The image only borrows the pinned engine pixels for the upload, so it must not
                // be unloaded as an image.
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.tex = Raylib.LoadTextureFromImage(img);
            }
        }
        // Filter and wrap are set only with an upload, so changing them on the engine texture
        // needs a new version to show.
        Raylib.SetTextureFilter(g.tex, t.filterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.tex, t.wrapClamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        g.version = t.version;
    }
}

using Raylib_cs;
using Skirmish.Engine;
using RlShader = Raylib_cs.Shader;

namespace Skirmish.Desktop.Rendering;

/// <summary>
/// Sun shadows on the higher quality levels: once a frame, the shadow casters near the main camera
/// (soldiers, vehicles, buildings, trees; not the ground, decals or plants) are drawn from the sun into a
/// depth map, a square around the ground the camera looks at, moved in whole texels so edges do not
/// crawl. The lit programs compare against it; beyond the square shadows fade out.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>Depth of the sun's view volume either side of the square's centre, metres.</summary>
    const float SHADOW_DEPTH = 300f;

    RlShader depthPlain, depthSkinned;
    int depthBonesLoc;
    uint shadowFbo, shadowTex;
    int shadowSize;
    bool shadowsBroken;
    /// <summary>Shadow state of this frame: 0 none, 1 hard, 2 filtered.</summary>
    int shadowMode;
    Matrix4x4 lightViewProj;
    float shadowTexel;
    Vector4 shadowArea;
    readonly List<Renderer> casters = new();

    /// <summary>Renderers drawn into the shadow map in the last frame (for benchmarks).</summary>
    public int shadowCasters { get; private set; }

    void LoadShadowPrograms()
    {
        depthPlain = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.DEPTH_FRAGMENT);
        depthSkinned = Raylib.LoadShaderFromMemory(Shaders.SkinnedVertex, Shaders.DEPTH_FRAGMENT);
        depthBonesLoc = Raylib.GetShaderLocation(depthSkinned, "bones");
    }

    bool EnsureShadowMap(int size)
    {
        if (shadowsBroken) return false;
        try { return MakeShadowMap(size); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Write("Shadows: no OpenGL library to set up the depth map; drawing without shadows");
            shadowsBroken = true;
            return false;
        }
    }

    bool MakeShadowMap(int size)
    {
        if (shadowFbo != 0 && shadowSize == size) return true;
        if (shadowFbo != 0) { Rlgl.UnloadFramebuffer(shadowFbo); Rlgl.UnloadTexture(shadowTex); shadowFbo = 0; }
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (shadowFbo == 0 || shadowTex == 0 || !Rlgl.FramebufferComplete(shadowFbo))
        {
            Log.Write("Shadows: the depth target could not be made; drawing without shadows");
            shadowsBroken = true;
            return false;
        }
        // Comparing in the sampler: one fetch gives the share of lit texels, blended when filtered.
        GlBindTexture(GL_TEXTURE_2D, shadowTex);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, GL_COMPARE_REF_TO_TEXTURE);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, GL_LEQUAL);
        GlBindTexture(GL_TEXTURE_2D, 0);
        shadowSize = size;
        shadowFilter = -1;
        return true;
    }

    int shadowFilter = -1;

    /// <summary>Hard shadows read the nearest texel; filtered ones let the sampler blend four comparisons.</summary>
    void SetShadowFilter(bool filtered)
    {
        int f = filtered ? GL_LINEAR : GL_NEAREST;
        if (f == shadowFilter) return;
        GlBindTexture(GL_TEXTURE_2D, shadowTex);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, f);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, f);
        GlBindTexture(GL_TEXTURE_2D, 0);
        shadowFilter = f;
    }

    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_NEAREST = 0x2600, GL_LINEAR = 0x2601;
    const int GL_TEXTURE_COMPARE_MODE = 0x884C, GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_LEQUAL = 0x0203;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void GlBindTexture(int target, uint texture);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    static extern void GlTexParameteri(int target, int name, int value);

    /// <summary>The camera the shadow square follows: the nearest-drawn full-screen perspective camera.</summary>
    static Camera? ShadowCamera(RenderSystem rs)
    {
        Camera? best = null;
        foreach (var c in rs.camerasInOrder)
            if (c.isLive && c.targetTexture == null && !c.orthographic && (c.cullingMask & 1) != 0 && (best == null || c.depth >= best.depth)) best = c;
        return best;
    }

    void RenderShadowMap(RenderSystem rs, Light? sun)
    {
        shadowMode = 0;
        shadowCasters = 0;
        var quality = QualitySettings.shadows;
        if (quality == ShadowQuality.Disable || sun == null || sun.shadows == LightShadows.None || sun.intensity <= 0f) return;
        var cam = ShadowCamera(rs);
        if (cam == null || !EnsureShadowMap(QualitySettings.shadowResolution)) return;

        float range = QualitySettings.shadowRange;
        float half = range * 0.5f + 5f;
        var look = cam.transform.forward;
        var flat = new Vector3(look.X, 0f, look.Z);
        var centre = cam.transform.position + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * (range * 0.4f);
        // Whole texels in the sun's view, so the map does not shimmer as the camera moves.
        var rot = sun.transform.rotation;
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(centre, inv);
        float texel = 2f * half / shadowSize;
        local = new Vector3(MathF.Round(local.X / texel) * texel, MathF.Round(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, rot);
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre);
        Matrix4x4.Invert(world, out var view);
        var proj = new Matrix4x4(1f / half, 0, 0, 0, 0, 1f / half, 0, 0, 0, 0, 1f / SHADOW_DEPTH, 0, 0, 0, 0, 1);
        lightViewProj = view * proj;
        shadowTexel = texel;
        shadowArea = new Vector4(centre, half);

        casters.Clear();
        var box = new Frustum(lightViewProj);
        foreach (var r in rs.allRenderers)
        {
            if (!r.isLive || r.shadowCastingMode == ShadowCastingMode.Off || r is TerrainRenderer) continue;
            if (!CastsShadow(r) || !box.Intersects(r.bounds)) continue;
            casters.Add(r);
        }

        // Drawn into, the map must not be bound for sampling too.
        BindShadowMap(ref litMat, false);
        BindShadowMap(ref skinMat, false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ClearScreenBuffers();
        BeginView(proj, view);
        Rlgl.DisableBackfaceCulling();
        foreach (var r in casters) DrawCaster(r);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableFramebuffer();
        shadowCasters = casters.Count;
        shadowMode = quality == ShadowQuality.All ? 2 : 1;
        SetShadowFilter(shadowMode == 2);
    }

    /// <summary>Opaque materials cast; blended ones (water, decals, glass) do not.</summary>
    static bool CastsShadow(Renderer r)
    {
        var mats = RenderSystem.MaterialsOf(r);
        if (mats.Length == 0) return true;
        foreach (var m in mats)
            if (m != null && m.renderQueue < 3000 && m.shader is ShaderKind.Lit or ShaderKind.Unlit) return true;
        return false;
    }

    void DrawCaster(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer mr:
                {
                    var mesh = mr.mesh;
                    if (mesh == null || !cache.TryGet(mesh, out var gm)) return;
                    var mat = litMat; mat.Shader = depthPlain;
                    DrawMeshPrefix(gm, mesh, mat, Matrix4x4.Transpose(mr.transform.localToWorldMatrix));
                    drawCalls++;
                    break;
                }
            case SkinnedMeshRenderer sk:
                {
                    var mesh = sk.sharedMesh;
                    if (mesh == null || !cache.TryGet(mesh, out var gm)) return;
                    int nb = Math.Min(sk.bones.Length, Shaders.MAX_BONES);
                    if (nb == 0) return;
                    UploadBones(depthSkinned, depthBonesLoc, sk, nb);
                    var mat = skinMat; mat.Shader = depthSkinned;
                    Raylib.DrawMesh(gm, mat, Matrix4x4.Identity);
                    drawCalls++;
                    break;
                }
        }
    }

    void SetShadowUniforms(RlShader s, Locs l)
    {
        Raylib.SetShaderValueMatrix(s, l.lightViewProj, lightViewProj);
        Raylib.SetShaderValue(s, l.shadowTexel, shadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.shadowArea, shadowArea, ShaderUniformDataType.Vec4);
    }

    /// <summary>The shadow map as the second texture of a material (raylib binds it to the shadowMap sampler).</summary>
    unsafe void BindShadowMap(ref Raylib_cs.Material rm, bool bound)
    {
        rm.Maps[(int)MaterialMapIndex.Metalness].Texture = new Raylib_cs.Texture2D
        {
            Id = bound && shadowMode != 0 ? shadowTex : 0, Width = shadowSize, Height = shadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32,
        };
    }
}

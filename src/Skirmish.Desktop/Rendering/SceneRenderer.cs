/*
 * Renders one frame per DrawFrame call: the shadow map first, then the cameras one after another,
 * then UI, overlay and screenshots. DrawCamera sets viewport, matrices and lighting, sorts the
 * visible renderers into the shared opaque and blended lists, and sends both through DrawRenderer,
 * with the sky between them and particles last. DrawRendererOf has Prepare set up a shared
 * material for each draw and then issues it. The material structs, lists and bone arrays are
 * scratch state reused between draws, so drawing isn't reentrant. rlgl batches some geometry, so
 * the batch is flushed before GL state such as culling or depth writes changes.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Skirmish.Engine;
using EColor = Skirmish.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlMesh = Raylib_cs.Mesh;
using Material = Skirmish.Engine.Material;
using Texture = Skirmish.Engine.Texture;

namespace Skirmish.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene with raylib: every camera in depth order (sky or colour clear, opaque then
/// blended renderers, particles), then the UI hook and the overlay, then pending screen captures.
/// The engine's world is left-handed; we keep its coordinates and use a left-handed projection into
/// OpenGL's clip space, so only the triangle winding changes at the boundary (see <see cref="GpuCache"/>).
/// </summary>
public sealed partial class SceneRenderer : IRenderBackend
{
    public readonly GpuCache cache = new();
    /// <summary>UI drawing after the scene and before the overlay (set by the UI front end).</summary>
    public Action<Runtime>? uiDraw;

    RlShader sky;
    /// <summary>
    /// Shared by all draws: Prepare refills one of them by reference just before a mesh goes out,
    /// so neither keeps a renderer's settings for longer than its draw.
    /// </summary>
    RlMaterial litMat, skinMat;
    int skyInvVp, skyCam, skyTint, skyGround, skyExposure, skySun, skySunColor, skyFog, skyFogAmount;
    RlMesh_ skyQuad;
    Raylib_cs.Texture2D white, particleTex;
    /// <summary>
    /// Three rows per bone, in the layout the skinned vertex shader reads; with 32 bones that is 96
    /// vectors.
    /// </summary>
    readonly Vector4[] boneRows = new Vector4[Shaders.MAX_BONES * 3];
    readonly Matrix4x4[] skin = new Matrix4x4[Shaders.MAX_BONES];
    /// <summary>
    /// Holds squared distances to the bounds' centre, while the opaque list measures to the bounds
    /// themselves; the two aren't comparable.
    /// </summary>
    readonly List<(float dist, Renderer r, Material m, int slot)> blended = new();
    readonly List<(float dist, Renderer r)> opaque = new();
    /// <summary>
    /// Turns false at the first failed native call and stays so, which spares later frames the
    /// exception.
    /// </summary>
    bool glClearAvailable = true;

    /// <summary>Draw calls in the last frame (for benchmarks).</summary>
    public int drawCalls { get; private set; }

    struct RlMesh_ { public Raylib_cs.Mesh mesh; }

    /// <summary>
    /// Needs an open window with its GL context, since shaders, meshes and textures are created
    /// here.
    /// </summary>
    public unsafe SceneRenderer()
    {
        sky = Raylib.LoadShaderFromMemory(Shaders.SKY_VERTEX, Shaders.SKY_FRAGMENT);
        skyInvVp = Raylib.GetShaderLocation(sky, "invViewProj");
        skyCam = Raylib.GetShaderLocation(sky, "camPos");
        skyTint = Raylib.GetShaderLocation(sky, "skyTint");
        skyGround = Raylib.GetShaderLocation(sky, "groundColor");
        skyExposure = Raylib.GetShaderLocation(sky, "exposure");
        skySun = Raylib.GetShaderLocation(sky, "sunDir");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");
        skyFog = Raylib.GetShaderLocation(sky, "fogColor");
        skyFogAmount = Raylib.GetShaderLocation(sky, "fogAmount");
        litMat = Raylib.LoadMaterialDefault();
        skinMat = Raylib.LoadMaterialDefault();
        LoadShadowPrograms();
        // Borrows rlgl's built-in white texture by id; it isn't a texture of our own to unload.
        white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A screen grid for the sky (positions are clip-space x, y).
        const int C = Shaders.SKY_COLUMNS, R = Shaders.SKY_ROWS;
        // With 12 columns and 24 rows this makes 13 x 25 = 325 vertices and 576 triangles, well
        // within ushort indices.
        var q = new Raylib_cs.Mesh((C + 1) * (R + 1), C * R * 2);
        q.AllocVertices(); q.AllocIndices();
        var v = q.VerticesAs<Vector3>();
        // Rows run bottom to top, and vertex (x, y) sits at index y * 13 + x. Column 0 maps to -1
        // and column 12 to 1, so the grid covers the screen exactly.
        for (int y = 0; y <= R; y++)
            for (int x = 0; x <= C; x++)
                v[y * (C + 1) + x] = new(x * 2f / C - 1f, y * 2f / R - 1f, 0f);
        var ix = q.IndicesAs<ushort>();
        for (int y = 0, k = 0; y < R; y++)
            for (int x = 0; x < C; x++)
            {
                // The cell's corners counter-clockwise from bottom left; the first cell gives 0,
                // 1, 14, 13 and the triangles 0-1-14 and 0-14-13. That winding faces the viewer,
                // so backface culling keeps it.
                ushort a = (ushort)(y * (C + 1) + x), b = (ushort)(a + 1), c = (ushort)(a + C + 2), d = (ushort)(a + C + 1);
                ix[k++] = a; ix[k++] = b; ix[k++] = c; ix[k++] = a; ix[k++] = c; ix[k++] = d;
            }
        Raylib.UploadMesh(ref q, false);
        // Copied after the upload because the mesh is a struct: an earlier copy would lack the GPU
        // buffer ids.
        skyQuad.mesh = q;
        particleTex = MakeParticleTexture();
    }

    /// <summary>
    /// Makes a soft white dot for particle systems without a texture of their own.
    /// </summary>
    static unsafe Raylib_cs.Texture2D MakeParticleTexture()
    {
        const int S = 32;
        var img = Raylib.GenImageColor(S, S, new RlColor(255, 255, 255, 0));
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Measured from pixel centres and scaled to -1..1, which keeps the dot symmetric:
                // pixel 0 gives -0.984 and pixel 31 gives 0.984.
                float dx = (x + 0.5f) / S * 2 - 1, dy = (y + 0.5f) / S * 2 - 1;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Squaring softens the edge: halfway out the alpha is 0.25 * 255 = 63, the middle
                // pixels reach 232, and the corners, more than 1 from the centre, are 0.
                Raylib.ImageDrawPixel(ref img, x, y, new RlColor(255, 255, 255, (int)(a * a * 255)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return t;
    }

    public void DrawFrame(Runtime runtime)
    {
        drawCalls = 0;
        cache.BeginFrame();
        var rs = runtime.render;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        // Runs before the cameras because they sample the map. On failure shadows are switched off
        // and the framebuffer is unbound, so the cameras draw to the screen rather than into the
        // map.
        try { RenderShadowMap(rs, rs.Sun()); }
        catch (Exception ex) { Log.Write($"Shadows failed: {ex.Message}"); shadowMode = 0; shadowsBroken = true; Rlgl.DisableFramebuffer(); }
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        foreach (var cam in rs.camerasInOrder)
        {
            // A camera that isn't live still draws when a render was requested for it.
            if (!cam.isLive && !cam.renderRequestedForDraw) continue;
            // Caught per camera, so one failing doesn't keep the others, the UI or the captures
            // from running.
            try { DrawCamera(rs, cam, sw, sh); }
            catch (Exception ex) { Log.Write($"Drawing camera {cam.name} failed: {ex.Message}"); }
        }
        rs.SetCurrentCamera(null);
        // Cameras may have narrowed the viewport; the UI and overlay draw in whole-window pixels.
        Rlgl.Viewport(0, 0, sw, sh);
        long t0 = FrameProfile.Now();
        uiDraw?.Invoke(runtime);
        DrawOverlay(rs);
        // Text and rectangles wait in rlgl's batch; without this flush the captures below would
        // read a picture that lacks them.
        Rlgl.DrawRenderBatchActive();
        FrameProfile.Mark("draw.ui", ref t0);
        Captures(rs, sw, sh);
        FrameProfile.Count("draws", drawCalls);
    }

    /// <summary>
    /// Draws one camera into its target texture or the window. The order matters: clear, matrices,
    /// lights and shadow binding, solid things, sky, blended things, particles, then the state is
    /// put back for the next camera.
    /// </summary>
    void DrawCamera(RenderSystem rs, Camera cam, int sw, int sh)
    {
        rs.SetCurrentCamera(cam);
        var target = cam.targetTexture;
        int tw = target?.width ?? sw, th = target?.height ?? sh;
        var pr = cam.rect;
        // The camera's rect is in fractions of the target: x 0.5 and width 0.5 of a 1280 x 720
        // window give vx 640 and vw 640. The minimum of 1 keeps the aspect ratio finite for an
        // empty rect.
        int vx = (int)(pr.x * tw), vy = (int)(pr.y * th), vw = Math.Max(1, (int)(pr.width * tw)), vh = Math.Max(1, (int)(pr.height * th));
        if (target != null) Raylib.BeginTextureMode(cache.GetTarget(target));
        // Anything still batched belongs to the previous viewport and must go out before it
        // changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        float aspect = vw / (float)vh;
        var view = cam.worldToCameraMatrix;
        var proj = RenderSystem.ProjectionOf(cam, aspect);
        var vp = view * proj;
        var lighting = rs.Lighting;
        // Clear.
        bool partial = vx != 0 || vy != 0 || vw != tw || vh != th;
        // A GL clear ignores the viewport but obeys the scissor; without it a split-screen camera
        // would wipe its neighbours.
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(vx, vy, vw, vh); }
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                // ClearBackground resets depth along with colour. A skybox camera starts from the
                // fog colour, and the sky is painted over it later. Flags not listed here leave
                // the target as it was.
                Raylib.ClearBackground(ToRl(cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : lighting.fogColor, true));
                break;
            case CameraClearFlags.Depth:
                ClearDepth();
                break;
        }
        if (partial) Rlgl.DisableScissorTest();

        BeginView(proj, view);

        var sun = rs.Sun();
        var camPos = cam.transform.position;
        GatherLights(rs, camPos);
        // The map covers the ground round the main view; cameras drawing elsewhere go without.
        BeginPass(lighting, sun, camPos, EnvironmentAt(rs, camPos), shadowMode != 0 && target == null && !cam.orthographic);
        // Both shared materials need the binding before the first draw of the pass, as either may
        // serve it.
        BindShadowMap(ref litMat, passShadows);
        BindShadowMap(ref skinMat, passShadows);

        var frustum = new Frustum(vp);
        blended.Clear();
        // Near to far, so that the depth test spares the shading of hidden surfaces (fill costs most here).
        opaque.Clear();
        long t0 = FrameProfile.Now();
        // Things whose bounds would cover less than a pixel or so (wheels, hand weapons, far soldiers) are
        // left out: each costs a draw for a speck the fog mostly hides.
        float minRadius = cam.orthographic ? 0f : MIN_SCREEN_RADIUS_PX * 2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / vh;
        foreach (var r in RenderSystem.VisibleTo(cam))
        {
            if (!r.isLive) continue;
            // The largest distance sorts terrain behind the other solid things, so the ground they
            // hide fails the depth test. It also skips the size check; TerrainPieces culls it
            // piece by piece.
            if (r is TerrainRenderer) { opaque.Add((float.MaxValue, r)); continue; }
            var b = r.bounds;
            float d2 = b.SqrDistance(camPos);
            // Compares squares to avoid a root. minRadius is the world size of 0.8 pixels at
            // distance 1: a 60 degree view 720 pixels high gives about 0.00128, so at 100 m a
            // radius under 0.128 is dropped. Orthographic cameras use 0, which drops nothing.
            if (b.extents.LengthSquared() < minRadius * minRadius * d2) { FrameProfile.Count("draw.too_small"); continue; }
            opaque.Add((d2, r));
        }
        opaque.Sort((a, b) => a.dist.CompareTo(b.dist));
        FrameProfile.Mark("draw.gather", ref t0);
        foreach (var (_, r) in opaque)
        {
            var mats = RenderSystem.MaterialsOf(r);
            // The minimum of 1 gives a renderer without materials one round, drawn with the
            // default material.
            for (int s = 0; s < Math.Max(1, mats.Length); s++)
            {
                var m = s < mats.Length ? mats[s] : null;
                m ??= defaultMaterial;
                // Put off until the solid things and the sky are in place, since blending needs
                // the finished background.
                if (m.renderQueue >= 3000 || m.shader == ShaderKind.Additive)
                {
                    float d = Vector3.DistanceSquared(r.bounds.center, camPos);
                    blended.Add((d, r, m, s));
                    continue;
                }
                DrawRenderer(r, m, camPos, frustum);
            }
        }
        FrameProfile.Mark("draw.loop_opaque", ref t0);
        // The sky last among the opaque things: it only shades the pixels nothing else covered.
        if (cam.clearFlags == CameraClearFlags.Skybox) { Rlgl.DrawRenderBatchActive(); DrawSky(lighting, sun, vp, camPos, cam.farClipPlane); }
        FrameProfile.Mark("draw.sky", ref t0);
        // Blended surfaces far to near without depth writes.
        // Lower queues first (decals before the sea); within a queue far to near.
        blended.Sort((a, b) => a.m.renderQueue != b.m.renderQueue ? a.m.renderQueue.CompareTo(b.m.renderQueue) : b.dist.CompareTo(a.dist));
        // The depth test stays on, so solid things still hide blended ones, but with writes off
        // blended surfaces don't cut holes in each other. The mask must be restored, or the next
        // depth clear would have no effect.
        if (blended.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, r, m, _) in blended)
            {
                Rlgl.SetBlendMode(m.shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawRenderer(r, m, camPos, frustum);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        FrameProfile.Mark("draw.loop_blended", ref t0);
        DrawParticles(rs, cam, view, frustum);
        Rlgl.DrawRenderBatchActive();
        FrameProfile.Mark("draw.particles", ref t0);
        // Pops the projection that BeginView pushed and turns the depth test off, so the two calls
        // must stay paired.
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        // EndTextureMode returns to the window and its viewport itself; a camera drawing straight
        // to the window has to reset the viewport here.
        if (target != null) Raylib.EndTextureMode();
        else Rlgl.Viewport(0, 0, sw, sh);
    }

    /// <summary>
    /// Stands in for missing materials in a magenta that is easy to spot.
    /// </summary>
    static readonly Material defaultMaterial = new(new EColor(1f, 0f, 1f));

    /// <summary>Radius on screen (pixels) below which a renderer is not drawn.</summary>
    const float MIN_SCREEN_RADIUS_PX = 0.8f;

    /// <summary>Sets the projection (kept to pop later) and the view (row-vector engine matrices), depth test on.</summary>
    static void BeginView(Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The engine's matrices act on row vectors and raylib's on column vectors, hence the
        // transpose here and for the view. Without it the translation would land in the wrong row.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Exponential-squared density; the other modes are mapped to a similar falloff.</summary>
    static float FogDensity(SceneLighting l) => l.fogMode switch
    {
        FogMode.Linear => 1.7f / MathF.Max(1f, l.fogEndDistance),
        _ => MathF.Max(0f, l.fogDensity),
    };

    /// <summary>
    /// Draws the screen grid at clip depth 0.9999, which SKY_VERTEX sets, so the depth test rejects
    /// pixels that nearer things already cover.
    /// </summary>
    void DrawSky(SceneLighting lighting, Light? sun, Matrix4x4 vp, Vector3 camPos, float far)
    {
        var m = lighting.skybox;
        // Tint, exposure and ground colour each fall back to a default when there is no skybox
        // material or it lacks that property.
        var tint = m != null && m.HasProperty("_SkyTint") ? m.GetColor("_SkyTint") : new EColor(0.5f, 0.5f, 0.5f);
        float exposure = m != null && m.HasProperty("_Exposure") ? m.GetFloat("_Exposure") : 1.3f;
        var ground = m != null && m.HasProperty("_GroundColor") ? m.GetColor("_GroundColor") : new EColor(0.37f, 0.35f, 0.34f);
        // Translation-free inverse so far points come out as directions from the camera.
        Matrix4x4.Invert(vp, out var inv);
        // Takes clip-space corners back to world positions; the shader then subtracts camPos to
        // get directions, so both values must come from the same camera. It goes up untransposed
        // because the shader multiplies with the vector on the left.
        Raylib.SetShaderValueMatrix(sky, skyInvVp, inv);
        Raylib.SetShaderValue(sky, skyCam, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyTint, new Vector3(tint.r, tint.g, tint.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyGround, new Vector3(ground.r, ground.g, ground.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyExposure, exposure, ShaderUniformDataType.Float);
        // Without a sun the colour stays black, so the halo and disc add nothing, whatever the
        // direction.
        Vector3 dir = new(0, -1, 0), col = Vector3.Zero;
        if (sun != null) { dir = sun.transform.forward; col = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity; }
        Raylib.SetShaderValue(sky, skySun, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunColor, col, ShaderUniformDataType.Vec3);
        var fc = lighting.fogColor;
        Raylib.SetShaderValue(sky, skyFog, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        // The sky has no distance of its own, so it is fogged as if at the far plane, at most 1000
        // away. A density of 0.001 there gives d = 1 and an amount of 1 - exp(-1) = 0.63.
        float d = lighting.fog ? FogDensity(lighting) * MathF.Min(far, 1000f) : 0f;
        Raylib.SetShaderValue(sky, skyFogAmount, lighting.fog ? 1f - MathF.Exp(-d * d) : 0f, ShaderUniformDataType.Float);
        // The material is a struct, so setting the shader on this copy leaves litMat's own program
        // in place.
        var mat = litMat; mat.Shader = sky;
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(skyQuad.mesh, mat, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        drawCalls++;
    }

    /// <summary>
    /// Wraps DrawRendererOf with timing and counters by kind of renderer; with profiling off it
    /// returns right after the draw.
    /// </summary>
    void DrawRenderer(Renderer r, Material m, Vector3 camPos, in Frustum frustum)
    {
        long t0 = FrameProfile.Now();
        DrawRendererOf(r, m, camPos, frustum);
        if (!FrameProfile.enabled) return;
        string kind = r switch { SkinnedMeshRenderer => "draw.skinned", TerrainRenderer => "draw.terrain", _ => "draw.mesh" };
        FrameProfile.Mark(kind, ref t0);
        FrameProfile.Count(kind);
        // Terrain gives null here because its pieces count their own triangles as they are drawn.
        var mesh = r switch { MeshRenderer mr => mr.mesh, SkinnedMeshRenderer sk => sk.sharedMesh, _ => null };
        // Counts the mesh's whole triangle list, even where DrawMeshPrefix draws fewer.
        if (mesh != null) FrameProfile.Count(kind + ".triangles", mesh.triangles.Length / 3);
    }

    void DrawRendererOf(Renderer r, Material m, Vector3 camPos, in Frustum frustum)
    {
        switch (r)
        {
            case MeshRenderer mr:
                {
                    var mesh = mr.mesh;
                    // Leaves before Prepare when there is nothing to draw or the cache has no GPU
                    // mesh, so such renderers don't count as draw calls.
                    if (mesh == null || mesh.TrianglesToDraw == 0 || !cache.TryGet(mesh, out var gm)) return;
                    Prepare(false, m, mr.bounds, ref litMat, out bool two);
                    // Culling is global GL state: the batch is flushed before each switch, and
                    // culling comes back on right after the draw because later draws rely on it.
                    if (two) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
                    DrawMeshPrefix(gm, mesh, litMat, Matrix4x4.Transpose(mr.transform.localToWorldMatrix));
                    if (two) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }
                    drawCalls++;
                    break;
                }
            case SkinnedMeshRenderer sk:
                {
                    var mesh = sk.sharedMesh;
                    if (mesh == null || !cache.TryGet(mesh, out var gm)) return;
                    // Bones past MAX_BONES aren't uploaded, as the shader's array ends there.
                    int nb = Math.Min(sk.bones.Length, Shaders.MAX_BONES);
                    // With no bones the mesh is drawn rigidly by its transform, using the
                    // unskinned program.
                    if (nb == 0)
                    {
                        Prepare(false, m, sk.bounds, ref litMat, out _);
                        Raylib.DrawMesh(gm, litMat, Matrix4x4.Transpose(sk.transform.localToWorldMatrix));
                        drawCalls++;
                        return;
                    }
                    var program = Prepare(true, m, sk.bounds, ref skinMat, out _);
                    // Follows Prepare because the bone uniforms belong to the program it picked.
                    UploadBones(program.shader, program.bonesLoc, sk, nb);
                    // Identity, since the bone matrices already take vertices to world space.
                    Raylib.DrawMesh(gm, skinMat, Matrix4x4.Identity);
                    drawCalls++;
                    break;
                }
            case TerrainRenderer tr:
                {
                    var worldT = Matrix4x4.Transpose(tr.transform.localToWorldMatrix);
                    // The pieces come near to far in a shared list that the next TerrainPieces
                    // call refills. Prepare gets each piece's own bounds rather than those of the
                    // whole terrain.
                    foreach (var (_, mesh, bounds) in TerrainPieces(tr, camPos, frustum))
                    {
                        if (!cache.TryGet(mesh, out var gm)) continue;
                        Prepare(false, m, bounds, ref litMat, out _);
                        Raylib.DrawMesh(gm, litMat, worldT);
                        FrameProfile.Count("draw.terrain.triangles", gm.TriangleCount);
                        drawCalls++;
                    }
                    DrawTerrainDetail(tr, camPos, frustum);
                    break;
                }
        }
    }

    /// <summary>
    /// Scratch list, kept between calls to avoid an allocation per draw.
    /// </summary>
    readonly List<TerrainRenderer.DetailPatch> detailPatches = new();

    /// <summary>Detail patches within reach, each one draw of the share of its triangles the density asks for.</summary>
    void DrawTerrainDetail(TerrainRenderer tr, Vector3 camPos, in Frustum frustum)
    {
        if (tr.detailMaterial == null) return;
        tr.DetailPatchesInRange(camPos, detailPatches);
        if (detailPatches.Count == 0) return;
        bool two = tr.detailMaterial.doubleSided;
        if (two) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
        foreach (var p in detailPatches)
        {
            if (!frustum.Intersects(p.bounds)) continue;
            int tris = tr.DetailTrianglesToDraw(p, camPos);
            var mesh = p.GetMesh();
            if (tris <= 0 || !cache.TryGet(mesh, out var gm)) continue;
            Prepare(false, tr.detailMaterial, p.bounds, ref litMat, out _);
            // gm is a copy of the cached struct, so lowering its count shortens this draw and
            // leaves the cache intact. The minimum keeps the draw inside the index buffer.
            gm.TriangleCount = Math.Min(tris, gm.TriangleCount);
            // Drawn with an identity transform, so patch vertices have to be in world space.
            Raylib.DrawMesh(gm, litMat, Matrix4x4.Identity);
            drawCalls++;
        }
        if (two) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }
    }

    /// <summary>Draws the mesh's first <see cref="Skirmish.Engine.Mesh.TrianglesToDraw"/> triangles.</summary>
    static void DrawMeshPrefix(RlMesh gm, Skirmish.Engine.Mesh mesh, RlMaterial mat, Matrix4x4 transform)
    {
        // gm arrives by value, so trimming its counts doesn't touch the cached mesh. For an
        // unindexed mesh of 600 vertices, 50 triangles mean 150 vertices.
        int tris = mesh.TrianglesToDraw;
        if (tris <= 0) return;
        unsafe
        {
            // Indexed meshes draw triangleCount x 3 indices; unindexed ones vertexCount corners.
            if (gm.Indices != null) gm.TriangleCount = Math.Min(tris, gm.TriangleCount);
            else gm.VertexCount = Math.Min(tris * 3, gm.VertexCount);
        }
        Raylib.DrawMesh(gm, mat, transform);
    }

    void UploadBones(RlShader s, int loc, SkinnedMeshRenderer sk, int nb)
    {
        // Fills the first nb entries; entries beyond them may be left over from another renderer
        // and are neither read nor uploaded.
        sk.GetSkinMatrices(skin.AsSpan(0, nb));
        for (int b = 0; b < nb; b++)
        {
            var m = skin[b];
            // Each row is a column of the matrix, so the shader gets a coordinate from one dot
            // product with (x, y, z, 1). A bone that moves 5 along x gives (1, 0, 0, 5), taking x
            // = 2 to 7. The fourth column isn't needed for affine matrices.
            boneRows[b * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            boneRows[b * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            boneRows[b * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        Raylib.SetShaderValueV<Vector4>(s, loc, boneRows.AsSpan(0, nb * 3), ShaderUniformDataType.Vec4, nb * 3);
    }

    /// <summary>
    /// Builds camera-facing quads through rlgl's batch: alpha-blended systems in the first pass,
    /// additive ones in the second. Systems and their particles go out in list order, without
    /// sorting by distance.
    /// </summary>
    void DrawParticles(RenderSystem rs, Camera cam, Matrix4x4 view, in Frustum frustum)
    {
        var systems = rs.allParticleSystems;
        if (systems.Count == 0) return;
        // The inverse view's first two rows are the camera's right and up axes in the world, which
        // turn the quads towards it.
        Matrix4x4.Invert(view, out var camWorld);
        var right = Vector3.Normalize(new Vector3(camWorld.M11, camWorld.M12, camWorld.M13));
        var up = Vector3.Normalize(new Vector3(camWorld.M21, camWorld.M22, camWorld.M23));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (var ps in systems)
            {
                if (!ps.isLive || ps.particleCount == 0 || ps.additive != additive) continue;
                // The layer picks one bit of the camera's mask: layer 8 tests bit 256.
                if ((cam.cullingMask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
                var tex = ps.material?.mainTexture is Texture t ? cache.GetTexture(t, out _) : particleTex;
                // _TintColor is doubled, so a mid grey of 0.5 leaves the particle's colour
                // unchanged. Without it the material's colour applies, or white if there is no
                // material.
                var tint = ps.material?.HasColor("_TintColor") == true ? ps.material.GetColor("_TintColor") * 2f : ps.material?.color ?? EColor.white;
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                foreach (var p in ps.liveParticles)
                {
                    var (c, size) = ps.Appearance(p);
                    c *= tint;
                    var h = size * 0.5f;
                    var rr = right * h; var uu = up * h;
                    // The tint can push channels above 1, so they are brought back into range
                    // first.
                    Rlgl.Color4f(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1));
                    // Corners run bottom left, bottom right, top right, top left, each half the
                    // size from the centre along both axes: size 2 gives a quad 2 wide. V is 1 at
                    // the bottom, to keep the image upright.
                    var a = p.position - rr - uu; var b = p.position + rr - uu; var cc = p.position + rr + uu; var d = p.position - rr + uu;
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                drawCalls++;
            }
            Rlgl.DrawRenderBatchActive();
        }
        // Later drawing expects alpha blending, depth writes and culling, so all three are
        // restored once both passes are flushed.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws commands in list order, so later ones cover earlier ones. Labels use just the rect's
    /// position, at a fixed size of 16.
    /// </summary>
    void DrawOverlay(RenderSystem rs)
    {
        foreach (var c in rs.OverlayCommands)
        {
            var r = c.rect;
            switch (c.kind)
            {
                case OverlayKind.Label:
                    Raylib.DrawText(c.text ?? "", (int)r.x, (int)r.y, 16, ToRl(c.color, false));
                    break;
                case OverlayKind.Box:
                    Raylib.DrawRectangle((int)r.x, (int)r.y, (int)r.width, (int)r.height, ToRl(c.color, false));
                    break;
                case OverlayKind.Texture:
                    if (c.texture == null) break;
                    var tex = cache.GetTexture(c.texture, out bool flip);
                    // A negative source height makes DrawTexturePro flip the image vertically, for
                    // textures the cache reports as upside down.
                    var src = new Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height);
                    Raylib.DrawTexturePro(tex, src, new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, ToRl(c.color, false));
                    break;
            }
        }
    }

    void Captures(RenderSystem rs, int sw, int sh)
    {
        var pending = rs.PendingScreenshots;
        if (pending.Count == 0) return;
        foreach (var (path, superSize) in pending.ToArray())
        {
            try
            {
                var img = Raylib.LoadImageFromScreen();
                // Enlarges the finished picture rather than rendering at a higher resolution: a
                // factor of 2 turns 1280 x 720 into 2560 x 1440 without new detail.
                if (superSize > 1) Raylib.ImageResize(ref img, img.Width * superSize, img.Height * superSize);
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(img, path)) Log.Write($"ScreenCapture: could not write {path}");
                Raylib.UnloadImage(img);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Write($"ScreenCapture: could not write {path}: {ex.Message}");
            }
        }
        // Requests are dropped whether or not they were written, so a bad path is logged once and
        // not retried each frame.
        pending.Clear();
    }

    static RlColor ToRl(EColor c, bool opaque)
    {
        // Rounds, then clamps to a byte: 0.5 becomes 128, and 1.2, which gives 306, becomes 255.
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RlColor(B(c.r), B(c.g), B(c.b), opaque ? (byte)255 : B(c.a));
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    void ClearDepth()
    {
        // Batched geometry must be drawn against the old depth values before they go.
        Rlgl.DrawRenderBatchActive();
        if (glClearAvailable)
        {
            // Clears depth alone, so colours from earlier cameras stay, and a scissor set by the
            // caller limits it to that camera's rect. If the library or its entry point can't be
            // found, this and later calls just flush the batch.
            try { GlClear(0x00000100); return; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { glClearAvailable = false; }
        }
    }
}

namespace Skirmish.Engine;

/// <summary>
/// What the scene holds for drawing. At the draw point of each frame it finds, for every enabled camera,
/// the renderers inside its view volume (so <see cref="Renderer.isVisible"/> works headless), runs the
/// overlay pass, then lets the front end draw, if there is one.
/// </summary>
public sealed partial class RenderSystem
{
    readonly Runtime runtime;

    internal RenderSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The drawing back end; none when headless.</summary>
    public IRenderBackend? backend;

    internal readonly SceneLighting lighting = new();
    internal int qualityLevel = 5;
    internal int screenWidth = 1280, screenHeight = 720;
    internal float screenDpi = 96f;
    internal bool fullScreen;
    internal (int w, int h)? requestedResolution;
    internal readonly List<(string path, int superSize)> screenshotRequests = new();
    internal readonly List<OverlayCommand> overlay = new();
    internal Camera? currentCamera;

    readonly List<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly List<Camera> drawOrder = new();
    bool warnedHeadlessCapture;

    /// <summary>Frames drawn (or culled headless) so far.</summary>
    public int drawnFrames { get; private set; }

    public IReadOnlyList<Renderer> allRenderers => renderers;

    internal void Register(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[i] = moved;
        moved.registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    internal void Register(Camera c) { if (c.registryIndex < 0) { c.registryIndex = 0; cameras.Add(c); } }
    internal void Unregister(Camera c) { if (c.registryIndex >= 0) { c.registryIndex = -1; cameras.Remove(c); c.visibleRenderers.Clear(); } }
    readonly List<ParticleSystem> particleSystems = new();
    internal void Register(ParticleSystem p) { if (p.registryIndex < 0) { p.registryIndex = 0; particleSystems.Add(p); } }
    internal void Unregister(ParticleSystem p) { if (p.registryIndex >= 0) { p.registryIndex = -1; particleSystems.Remove(p); } }
    internal void Register(Light l) { if (l.registryIndex < 0) { l.registryIndex = 0; lights.Add(l); } }
    internal void Unregister(Light l) { if (l.registryIndex >= 0) { l.registryIndex = -1; lights.Remove(l); } }

    internal Camera? MainCamera()
    {
        foreach (var c in cameras) if (c.live && c.gameObjectValue.tag == "MainCamera") return c;
        return null;
    }

    internal Camera[] EnabledCameras()
    {
        int n = 0;
        foreach (var c in cameras) if (c.live) n++;
        var r = new Camera[n];
        n = 0;
        foreach (var c in cameras) if (c.live) r[n++] = c;
        return r;
    }

    internal void Draw()
    {
        Cull();
        RunOverlay();
        if (backend != null) backend.DrawFrame(runtime);
        else if (screenshotRequests.Count > 0)
        {
            if (!warnedHeadlessCapture) Log.Write("ScreenCapture: no window, nothing captured");
            warnedHeadlessCapture = true;
            screenshotRequests.Clear();
        }
        foreach (var c in cameras) c.renderRequested = false;
    }

    /// <summary>Frustum tests of every renderer's bounds against every enabled camera (by layer mask).</summary>
    internal void Cull()
    {
        drawnFrames++;
        drawOrder.Clear();
        foreach (var c in cameras) if (c.live || c.renderRequested) drawOrder.Add(c);
        // Stable by depth: equal depths keep creation order.
        for (int i = 1; i < drawOrder.Count; i++)
        {
            var c = drawOrder[i]; int j = i - 1;
            while (j >= 0 && drawOrder[j].depth > c.depth) { drawOrder[j + 1] = drawOrder[j]; j--; }
            drawOrder[j + 1] = c;
        }
        for (int i = 0; i < renderers.Count; i++) renderers[i].visible = false;
        Span<Frustum> frusta = drawOrder.Count <= 16 ? stackalloc Frustum[drawOrder.Count] : new Frustum[drawOrder.Count];
        Span<Vector3> eyes = drawOrder.Count <= 16 ? stackalloc Vector3[drawOrder.Count] : new Vector3[drawOrder.Count];
        for (int k = 0; k < drawOrder.Count; k++)
        {
            var c = drawOrder[k];
            c.drawView = c.worldToCameraMatrix;
            c.drawProjection = c.projectionMatrix;
            frusta[k] = new Frustum(c.drawView * c.drawProjection);
            eyes[k] = c.transform.position;
            c.visibleRenderers.Clear();
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A shadows-only renderer is never seen by a camera (there is no shadow pass to draw it into).
            if (!r.live || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var b = r.WorldBounds();
            int bit = 1 << (r.gameObjectValue.layer & 31);
            for (int k = 0; k < drawOrder.Count; k++)
            {
                var c = drawOrder[k];
                if ((c.cullingMask & bit) == 0) continue;
                if (!frusta[k].Intersects(b)) continue;
                if (r.lodGroup != null && r.lodGroup.LevelInPass(c, k, drawOrder.Count, drawnFrames) != r.lodLevel) continue;
                if (r.cullDistance > 0f && b.SqrDistance(eyes[k]) > r.cullDistance * r.cullDistance) continue;
                c.visibleRenderers.Add(r);
                if (c.live) r.visible = true;
            }
        }
    }

    void RunOverlay()
    {
        overlay.Clear();
        runtime.ForEachLive(runtime.overlayDrawers, static b => b.OnOverlay());
    }
}

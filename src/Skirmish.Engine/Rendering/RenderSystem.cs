namespace Skirmish.Engine;

/// <summary>
/// What the scene holds for drawing. At the draw point of each frame it finds, for every enabled camera,
/// the renderers inside its view volume (so <see cref="Renderer.isVisible"/> works headless; with no front
/// end, only for the renderers whose visibility is read), runs the overlay pass, then lets the front end
/// draw, if there is one.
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
        r.registeredPass = drawnFrames;
        renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        int wi = r.watchIndex;
        if (wi >= 0)
        {
            var w = watched[^1];
            watched[wi] = w;
            w.watchIndex = wi;
            watched.RemoveAt(watched.Count - 1);
            r.watchIndex = -1;
        }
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

    // The view volumes of the last culling pass, camera by camera in drawing order.
    Frustum[] passFrusta = new Frustum[4];
    Vector3[] passEyes = new Vector3[4];

    // With no front end nothing draws what the cameras see: a pass then tests only the renderers whose
    // visibility has been asked for (the rest would cost most of a headless frame), and the full lists are
    // made once someone reads them.
    bool cullEverything;
    readonly List<Renderer> watched = new();

    bool CullsEverything => cullEverything || backend != null;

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
        if (passFrusta.Length < drawOrder.Count) { passFrusta = new Frustum[drawOrder.Count]; passEyes = new Vector3[drawOrder.Count]; }
        for (int k = 0; k < drawOrder.Count; k++)
        {
            var c = drawOrder[k];
            c.drawView = c.worldToCameraMatrix;
            c.drawProjection = c.projectionMatrix;
            passFrusta[k] = new Frustum(c.drawView * c.drawProjection);
            passEyes[k] = c.transform.position;
        }
        if (CullsEverything) CullAll();
        else
        {
            foreach (var c in drawOrder) c.visibleRenderers.Clear();
            for (int i = 0; i < watched.Count; i++) { watched[i].visible = false; CullOne(watched[i]); }
        }
    }

    void CullAll()
    {
        foreach (var c in drawOrder) c.visibleRenderers.Clear();
        for (int i = 0; i < renderers.Count; i++) renderers[i].visible = false;
        for (int i = 0; i < renderers.Count; i++) CullOne(renderers[i]);
    }

    void CullOne(Renderer r)
    {
        // A shadows-only renderer is never seen by a camera (there is no shadow pass to draw it into).
        if (!r.live || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) return;
        var b = r.WorldBounds();
        int bit = 1 << (r.gameObjectValue.layer & 31);
        for (int k = 0; k < drawOrder.Count; k++)
        {
            var c = drawOrder[k];
            if ((c.cullingMask & bit) == 0) continue;
            if (!passFrusta[k].Intersects(b)) continue;
            if (r.lodGroup != null && r.lodGroup.LevelInPass(c, k, drawOrder.Count, drawnFrames) != r.lodLevel) continue;
            if (r.cullDistance > 0f && b.SqrDistance(passEyes[k]) > r.cullDistance * r.cullDistance) continue;
            c.visibleRenderers.Add(r);
            if (c.live) r.visible = true;
        }
    }

    /// <summary>
    /// A renderer whose visibility is asked for: from now on every pass tests it. Asked for the first time,
    /// it is tested at once against the last pass's cameras, if it was there for that pass.
    /// </summary>
    internal void Watch(Renderer r)
    {
        if (r.watchIndex >= 0 || r.registryIndex < 0) return;
        r.watchIndex = watched.Count;
        watched.Add(r);
        if (!CullsEverything && r.registeredPass < drawnFrames) CullOne(r);
    }

    /// <summary>The full lists of what each camera sees: made now from the last pass's cameras, and by every pass from now on.</summary>
    internal void CullEverything()
    {
        if (CullsEverything) return;
        cullEverything = true;
        if (drawnFrames > 0) CullAll();
    }

    void RunOverlay()
    {
        overlay.Clear();
        runtime.ForEachLive(runtime.overlayDrawers, static b => b.OnOverlay());
    }
}

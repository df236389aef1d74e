namespace Skirmish.Engine;

/// <summary>Implemented by the front end to draw a frame (scene, UI and overlay).</summary>
public interface IRenderBackend
{
    void DrawFrame(Runtime runtime);
}

/// <summary>
/// What a front end reads to draw a frame, and the little it tells back (the window's size, which camera it
/// is drawing): the whole drawing side of the seam between the engine and a window. The front end is
/// called at the draw point of each frame (<see cref="IRenderBackend.DrawFrame"/>), after culling.
/// </summary>
public sealed partial class RenderSystem
{
    /// <summary>Cameras to draw, in drawing order (depth, then creation), as of this draw point.</summary>
    public IReadOnlyList<Camera> camerasInOrder => drawOrder;

    /// <summary>The renderers inside the camera's view volume and culling mask at this draw point.</summary>
    public static IReadOnlyList<Renderer> VisibleTo(Camera c)
    {
        Runtime.Current.render.CullEverything();
        return c.visibleRenderers;
    }

    /// <summary>The camera's projection (camera to clip space) for a viewport of that aspect.</summary>
    public static Matrix4x4 ProjectionOf(Camera c, float aspect) => c.Projection(aspect);

    /// <summary>The materials a renderer draws with, slot by slot; empty slots are none. Read only.</summary>
    public static ReadOnlySpan<Material?> MaterialsOf(Renderer r) => r.drawMaterials;

    public IReadOnlyList<Light> allLights => lights;
    public IReadOnlyList<ParticleSystem> allParticleSystems => particleSystems;
    public SceneLighting Lighting => lighting;

    /// <summary>The directional light the front end uses as the sun: the set one, else the brightest.</summary>
    public Light? Sun()
    {
        if (lighting.sun != null && lighting.sun.live && lighting.sun.type == LightType.Directional) return lighting.sun;
        Light? best = null;
        foreach (var l in lights)
            if (l.live && l.type == LightType.Directional && (best == null || l.intensity > best.intensity)) best = l;
        return best;
    }

    /// <summary>Screen captures asked for this frame; the front end fulfils and removes them.</summary>
    public List<(string path, int superSize)> PendingScreenshots => screenshotRequests;
    /// <summary>This frame's overlay drawing (labels, textures, boxes).</summary>
    public IReadOnlyList<OverlayCommand> OverlayCommands => overlay;

    /// <summary>The camera being drawn (read by <see cref="Camera.current"/>), none between cameras.</summary>
    public void SetCurrentCamera(Camera? c) => currentCamera = c;
    /// <summary>Sets the window size the front end measured.</summary>
    public void SetScreenSize(int w, int h) { screenWidth = Math.Max(1, w); screenHeight = Math.Max(1, h); }
    /// <summary>Hands the front end a pending window size request once.</summary>
    public (int w, int h)? TakeResolutionRequest() { var r = requestedResolution; requestedResolution = null; return r; }
}

namespace Skirmish.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light: directional (shines along its forward axis) or point (within its range).</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    internal int registryIndex = -1;

    internal override void EngineEnable() { Runtime.Current.render.Register(this); base.EngineEnable(); }
    internal override void EngineDisable() { Runtime.Current.render.Unregister(this); base.EngineDisable(); }
    internal override void EngineDestroy() { Runtime.Current.render.Unregister(this); base.EngineDestroy(); }
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3 }

/// <summary>The scene-wide atmosphere of one engine.</summary>
public sealed class SceneLighting
{
    public Color ambientSkyColor = new(0.52f, 0.58f, 0.68f);
    public Color ambientEquatorColor = new(0.38f, 0.40f, 0.42f);
    public Color ambientGroundColor = new(0.20f, 0.18f, 0.15f);
    public float ambientIntensity = 1f;
    public AmbientMode ambientMode = AmbientMode.Trilight;
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public float fogDensity = 0.01f;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogStartDistance = 0f;
    public float fogEndDistance = 300f;
    public Material? skybox;
    public Light? sun;
    public float reflectionIntensity = 1f;
}

/// <summary>The scene's ambient light, fog and sky (read by the front end every frame).</summary>
public static class RenderSettings
{
    static SceneLighting S => Runtime.Current.render.lighting;
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    /// <summary>The flat ambient colour; the same as the sky colour of the hemisphere.</summary>
    public static Color ambientLight { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static AmbientMode ambientMode { get => S.ambientMode; set => S.ambientMode = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }
    public static float reflectionIntensity { get => S.reflectionIntensity; set => S.reflectionIntensity = value; }
}

public enum ReflectionProbeMode { Baked, Realtime, Custom }
public enum ReflectionProbeRefreshMode { OnAwake, EveryFrame, ViaScripting }

/// <summary>Captures the surroundings for shiny surfaces; only a probe whose size covers a point affects it.</summary>
public sealed partial class ReflectionProbe : Behaviour
{
    public Vector3 size = new(10, 10, 10);
    public Vector3 center;
    public float intensity = 1f;
    public int importance = 1;
    public ReflectionProbeMode mode = ReflectionProbeMode.Realtime;
    public ReflectionProbeRefreshMode refreshMode = ReflectionProbeRefreshMode.ViaScripting;
    /// <summary>How many times the probe was rendered (once per request).</summary>
    public int renderCount { get; private set; }
    /// <summary>Frame of the last render request.</summary>
    public int lastRenderFrame { get; private set; } = -1;
    static int nextId;

    public Bounds bounds => new(transform.position + center, size);

    /// <summary>Renders the probe once; returns a render id.</summary>
    public int RenderProbe(RenderTexture? target = null)
    {
        renderCount++;
        lastRenderFrame = Time.frameCount;
        Capture();
        return ++nextId;
    }

    public bool IsFinishedRendering(int id) => true;
}

/// <summary>Graphics quality level 0 (fastest) to 5 (best; the default).</summary>
public static partial class QualitySettings
{
    public static readonly string[] names = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };
    public static int GetQualityLevel() => Runtime.Current.render.qualityLevel;
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
        => Runtime.Current.render.qualityLevel = Math.Clamp(level, 0, names.Length - 1);
    public static int qualityLevel { get => GetQualityLevel(); set => SetQualityLevel(value); }
    public static int vSyncCount;
    public static float shadowDistance = 80f;
    public static float lodBias = 1f;
}

/// <summary>The window's size in pixels (1280 x 720 when headless).</summary>
public static class Screen
{
    public static int width => Runtime.Current.render.screenWidth;
    public static int height => Runtime.Current.render.screenHeight;
    public static float dpi => Runtime.Current.render.screenDpi;
    public static bool fullScreen { get => Runtime.Current.render.fullScreen; set => Runtime.Current.render.fullScreen = value; }
    public static int sleepTimeout;

    /// <summary>Asks the front end for a window size; headless the size changes at once.</summary>
    public static void SetResolution(int w, int h, bool full)
    {
        var r = Runtime.Current.render;
        r.requestedResolution = (Math.Max(1, w), Math.Max(1, h));
        r.fullScreen = full;
        if (r.backend == null) { r.screenWidth = Math.Max(1, w); r.screenHeight = Math.Max(1, h); }
    }
}

/// <summary>Saves what the window shows as a PNG, optionally at a multiple of its resolution.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path, int superSize = 1)
        => Runtime.Current.render.screenshotRequests.Add((path, Math.Clamp(superSize, 1, 8)));
}

/// <summary>Immediate drawing in <see cref="Behaviour.OnOverlay"/>: screen rects in pixels, y down from the top.</summary>
public static class Overlay
{
    public static void Label(Rect r, string text) => Runtime.Current.render.overlay.Add(new OverlayCommand(OverlayKind.Label, r, text, null, Color.white));
    public static void Label(Rect r, string text, Color color) => Runtime.Current.render.overlay.Add(new OverlayCommand(OverlayKind.Label, r, text, null, color));
    public static void DrawTexture(Rect r, Texture? t) => DrawTexture(r, t, Color.white);
    public static void DrawTexture(Rect r, Texture? t, Color tint) => Runtime.Current.render.overlay.Add(new OverlayCommand(OverlayKind.Texture, r, null, t, tint));
    public static void Box(Rect r, Color color) => Runtime.Current.render.overlay.Add(new OverlayCommand(OverlayKind.Box, r, null, null, color));
    /// <summary>Commands recorded in this frame's overlay pass.</summary>
    public static IReadOnlyList<OverlayCommand> commands => Runtime.Current.render.overlay;
}

public enum OverlayKind { Label, Texture, Box }
public readonly record struct OverlayCommand(OverlayKind kind, Rect rect, string? text, Texture? texture, Color color);

/*
 * Holds ambient light, fog and sky as plain data in SceneLighting and exposes it through the
 * static RenderSettings. Each static property forwards to the SceneLighting of the current runtime
 * and stores nothing itself, so code holding that object sees writes at once. Values are stored as
 * given, with no clamping or change counter.
 */
namespace Skirmish.Engine;

/// <summary>
/// Numbering starts at 1, so a zeroed FogMode matches no named mode; SceneLighting therefore sets
/// its own default.
/// </summary>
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
    /// <summary>
    /// May be null: ReflectionProbe.Capture then falls back to a mid-grey tint, exposure 1.3 and a
    /// fixed ground colour.
    /// </summary>
    public Material? skybox;
    public Light? sun;
    public float reflectionIntensity = 1f;
}

/// <summary>The scene's ambient light, fog and sky (read by the front end every frame).</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on every access, so a change of Runtime.Current redirects all the properties
    /// below; a cached reference would keep writing to the earlier runtime.
    /// </summary>
    static SceneLighting S => Runtime.Current.render.lighting;
    /// <summary>
    /// Shares its field with ambientLight, so setting either one changes both.
    /// </summary>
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

namespace Skirmish.Engine;

public enum ShadowQuality { Disable, HardOnly, All }

public static partial class QualitySettings
{
    /// <summary>Sun shadows by quality level: none on the three lowest, hard on level 3, filtered above.</summary>
    public static ShadowQuality shadows => GetQualityLevel() switch
    {
        <= 2 => ShadowQuality.Disable,
        3 => ShadowQuality.HardOnly,
        _ => ShadowQuality.All,
    };

    /// <summary>Side of the sun's shadow map in texels (a finer map costs a software renderer too much fill).</summary>
    public static int shadowResolution => 1024;

    /// <summary>How far from the camera (metres) shadows reach at this quality level.</summary>
    public static float shadowRange => GetQualityLevel() switch
    {
        <= 3 => 50f,
        4 => 65f,
        _ => 80f,
    };
}

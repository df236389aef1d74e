/*
 * Keeps the quality level in the current runtime's render state, while the other settings are
 * plain statics shared across runtimes.
 */
namespace Skirmish.Engine;

/// <summary>Graphics quality level 0 (fastest) to 5 (best; the default).</summary>
public static partial class QualitySettings
{
    public static readonly string[] names = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };
    public static int GetQualityLevel() => Runtime.Current.render.qualityLevel;
    /// <summary>
    /// Clamps to the indices of names: 9 is stored as 5, -1 as 0.
    /// </summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
        => Runtime.Current.render.qualityLevel = Math.Clamp(level, 0, names.Length - 1);
    public static int qualityLevel { get => GetQualityLevel(); set => SetQualityLevel(value); }
    public static int vSyncCount;
    public static float shadowDistance = 80f;
    public static float lodBias = 1f;
}

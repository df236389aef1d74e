using Skirmish.Game.Ai;

namespace Skirmish.Content.Levels;

/// <summary>
/// Finishes a level's navigation when the level's objects enter the scene, so that the cover placer can
/// cast against the colliders: restores the cover points kept with the graphs, or places them.
/// </summary>
public sealed class LevelCover : Behaviour
{
    public LevelLayout? layout;
    /// <summary>The graphs were scanned afresh: the cache is written after placing.</summary>
    public bool scanned;

    public override void Awake()
    {
        var placer = GetComponent<CoverPlacer>();
        if (layout == null || !placer) return;
        LevelNavigation.PlaceCover(Runtime.Current.navigation, layout, placer!, scanned);
    }
}

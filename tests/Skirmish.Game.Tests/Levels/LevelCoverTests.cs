/*
 * Tests that a level's cover points are placed when its saved graphs lack them, and are read back
 * unchanged afterwards. Each test loads a level through its scene with Load, then loads it again
 * and compares the two results. LevelNavigation.lastLoad tells whether the graphs came from the
 * cache and how long placing cover took. The cache folder is a static override, set in the
 * constructor and cleared in Dispose, so it must be in place before the first load.
 */
using Skirmish.Content;
using Skirmish.Content.Levels;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Ai;
using Skirmish.Game.Tests.Battle;

namespace Skirmish.Game.Tests.Levels;

/// <summary>The cover points of the battle levels: placed on a level's first load and kept with its saved graphs.</summary>
public class LevelCoverTests : BattleFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID gives each case an empty
    /// folder and its first load finds no saved graphs.
    /// </summary>
    readonly string cacheDir = Path.Combine(Path.GetTempPath(), "skirmish-cover-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public LevelCoverTests()
    {
        host.frameStep = 1f / 30f;
        LevelNavigation.cacheDirectoryOverride = cacheDir;
        GameContent.Install();
    }

    public override void Dispose()
    {
        // The engine goes down first, then the static override is cleared for later tests. A
        // folder that is missing or still in use must not fail the test, so those exceptions are
        // swallowed.
        base.Dispose();
        LevelNavigation.cacheDirectoryOverride = null;
        try { Directory.Delete(cacheDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Loads the level's scene and returns its cover points as the match sees them.</summary>
    (LevelNavigation.LoadInfo info, List<(Vector3 position, Vector3 forward, CoverPoint.Type type)> points) Load(string level)
    {
        host.runtime.LoadSceneNow(SceneManager.IndexOf(level));
        host.Step();
        // Copies the values out of the scene objects, because the next Load replaces the scene
        // while the test still needs the earlier points.
        var points = CoverManager.instance!.coverPoints.Select(p => (p.transform.position, p.transform.forward, p.type)).ToList();
        return (LevelNavigation.lastLoad!, points);
    }

    [Theory]
    [InlineData("island")]
    [InlineData("dustbowl")]
    public void A_level_places_its_cover_once_and_loads_the_same_points_from_its_saved_graphs(string level)
    {
        var (first, placed) = Load(level);
        Assert.False(first.fromCache);
        Assert.Equal(first.coverPoints, placed.Count);
        Assert.True(placed.Count > 2000, $"{placed.Count} cover points on {level}");
        foreach (var type in Enum.GetValues<CoverPoint.Type>())
            Assert.True(placed.Count(p => p.type == type) > 200, $"{placed.Count(p => p.type == type)} {type} points on {level}");
        // A level without water has null here and skips the check.
        var water = LevelCatalog.Get(level).waterHeight;
        if (water is float w) Assert.All(placed, p => Assert.True(p.position.Y >= w, $"a point under the water at {p.position}"));
        var infantry = host.runtime.navigation.GetGraph(NavigationSystem.GRAPH_INFANTRY)!;
        // ToList takes a snapshot of the tags before the second load, to be compared with the
        // restored graph at the end.
        var tags = infantry.Nodes.Select(n => n.Tag).ToList();
        Assert.Contains(CoverPlacer.TAG_FLAT, tags);
        Assert.Contains(CoverPlacer.TAG_NOT_FLAT, tags);

        var (second, restored) = Load(level);
        Assert.True(second.fromCache);
        // Exactly zero seconds means that the placer did not run at all, not that it ran quickly.
        Assert.Equal(0, second.coverSeconds);
        Assert.Equal(placed.Count, restored.Count);
        // Sorts by position and then by direction, so that the comparison does not depend on the
        // order in which the points were registered.
        static List<(Vector3 position, Vector3 forward, CoverPoint.Type type)> Sorted(List<(Vector3 position, Vector3 forward, CoverPoint.Type type)> l) =>
            l.OrderBy(p => p.position.X).ThenBy(p => p.position.Z).ThenBy(p => p.position.Y).ThenBy(p => p.forward.X).ThenBy(p => p.forward.Z).ToList();
        var a = Sorted(placed);
        var b = Sorted(restored);
        // To the bit: a match on loaded points plays as one on placed points.
        Assert.Equal(a, b);
        // The tags and penalties came with the graphs.
        Assert.Equal(tags, host.runtime.navigation.GetGraph(NavigationSystem.GRAPH_INFANTRY)!.Nodes.Select(n => n.Tag));
        // One file after two loads: the second load wrote no cache under another name.
        Assert.Single(Directory.GetFiles(cacheDir, $"nav-{level}-*.bin"));
    }

    [Fact]
    public void Graphs_saved_without_cover_get_it_placed_and_saved_on_the_next_load()
    {
        // Loading the graphs alone (no scene, no placer) saves them without cover points.
        var alone = LevelNavigation.Load(new NavigationSystem(), LevelCatalog.Get(DustbowlLevel.NAME));
        Assert.False(alone.fromCache);

        var (first, placed) = Load(DustbowlLevel.NAME);
        // The graphs come from the cache, yet time was spent on cover, so only the missing part
        // was made. The load after this one spends none, which shows that the result was saved.
        Assert.True(first.fromCache);
        Assert.True(first.coverSeconds > 0);
        Assert.NotEmpty(placed);
        var (second, restored) = Load(DustbowlLevel.NAME);
        Assert.Equal(0, second.coverSeconds);
        Assert.Equal(placed.Count, restored.Count);
    }
}

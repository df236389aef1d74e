using Skirmish.Engine.Navigation;

namespace Skirmish.Engine.Tests.Navigation;

/// <summary>What level tools make from the graphs is kept with them in the cache, and goes when the graphs are replaced.</summary>
public sealed class NavLevelDataTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "navdata-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    static SimpleNavGeometry Level() => SimpleNavGeometry.Flat(40f).AddBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4));

    static NavScanSettings Settings(ulong tools = 0) => new(NavBounds.FromCenterSize(Vector3.Zero, new Vector3(40, 20, 40))) { toolsHash = tools };

    [Fact]
    public void A_tool_s_results_are_saved_after_a_scan_and_come_back_with_the_cached_graphs()
    {
        string path = Path.Combine(dir, "level.nav");
        var nav = new NavigationSystem();
        Assert.False(nav.LoadLevelGraphs(path, Level(), Settings(), writeCache: false));
        Assert.False(File.Exists(path));
        // The tool marks a node and keeps its own data; then the cache is written.
        nav.GetGraph(0)!.GetNode(2).Penalty = 777;
        nav.levelData["tool"] = new byte[] { 1, 2, 3 };
        nav.levelData["empty"] = Array.Empty<byte>();
        Assert.True(nav.TrySaveCache(path));

        var again = new NavigationSystem();
        Assert.True(again.LoadLevelGraphs(path, Level(), Settings()));
        Assert.Equal(new byte[] { 1, 2, 3 }, again.levelData["tool"]);
        Assert.Empty(again.levelData["empty"]);
        Assert.Equal(777u, again.GetGraph(0)!.GetNode(2).Penalty);

        // Other graphs carry nothing of the old ones' data.
        again.Scan(Level(), Settings());
        Assert.Empty(again.levelData);

        // A changed tool makes the cache stale.
        var changed = new NavigationSystem();
        using var log = Log.CaptureLines();
        Assert.False(changed.LoadLevelGraphs(path, Level(), Settings(tools: 2)));
        Assert.Contains(log.Lines, l => l.Contains("stale"));
    }

    [Fact]
    public void A_section_longer_than_the_file_is_damage()
    {
        var graphs = NavScanner.ScanAll(Level(), Settings());
        var bytes = NavCache.Serialize(graphs, 5, new Dictionary<string, byte[]> { ["tool"] = new byte[16] });
        Assert.True(NavCache.TryDeserialize(bytes, 5, out _, out var sections, out _));
        Assert.Equal(16, sections["tool"].Length);

        // The section's length field sits right before its 16 bytes, which end before the checksum.
        BitConverter.GetBytes(1 << 20).CopyTo(bytes, bytes.Length - 8 - 16 - 4);
        var h = NavHash.Create();
        foreach (byte b in bytes.AsSpan(0, bytes.Length - 8)) h.Add((ulong)b);
        BitConverter.GetBytes(h.Value).CopyTo(bytes, bytes.Length - 8);
        Assert.False(NavCache.TryDeserialize(bytes, 5, out _, out _, out string reason));
        Assert.Contains("damaged", reason);
    }
}

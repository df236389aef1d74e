/*
 * Checks that navigation graphs survive being written to a cache, and that an unusable cache leads
 * to a new scan and not to a failure. Level and Settings give each test the same small world, so
 * scans are comparable between separate NavigationSystem instances. The fault test saves a good
 * cache, spoils it in one way, then loads it with the same geometry object. Cache files go in a
 * folder unique to the test instance, which Dispose removes.
 */
using Skirmish.Engine.Navigation;

namespace Skirmish.Engine.Tests.Navigation;

public sealed class NavCacheTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "navcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder, so it is checked before deletion.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Ground slopes gently along z, but drops to -2, below the water at 0, where x is over 10. A
    /// tall box near x = -5 stands in the way of a straight path.
    /// </summary>
    static SimpleNavGeometry Level() => new SimpleNavGeometry((x, z) => x > 10 ? -2f : 0.05f * z,
        NavBounds.FromCenterSize(Vector3.Zero, new Vector3(50, 0, 40)), waterHeight: 0f)
        .AddBox(new Vector3(-5, 1.5f, 0), new Vector3(1, 3, 20), 20f);

    static NavScanSettings Settings() => new(NavBounds.FromCenterSize(Vector3.Zero, new Vector3(50, 20, 40)));

    [Fact]
    public void RoundTripGivesTheSameGraphs()
    {
        var nav = new NavigationSystem();
        var graphs = nav.Scan(Level(), Settings());
        // Changes a few nodes after the scan so that the comparison of tags and penalties covers
        // edited values. The largest uint would expose a narrower or signed field.
        graphs[0]!.GetNode(3).Tag = 1;
        graphs[0]!.GetNode(5).Penalty = 123456;
        graphs[2]!.GetNode(0).Penalty = uint.MaxValue;

        var bytes = NavCache.Serialize(graphs, 42);
        // The same 42 must be passed to both calls, as it ties the cache to its inputs. The reason
        // is shown if the assertion fails.
        Assert.True(NavCache.TryDeserialize(bytes, 42, out var loaded, out string reason), reason);
        Assert.Equal(graphs.Count, loaded.Length);
        for (int i = 0; i < graphs.Count; i++)
        {
            var a = graphs[i]!;
            var b = loaded[i]!;
            Assert.Equal((a.name, a.graphIndex, a.characterRadius, a.collisionMask, a.bounds), (b.name, b.graphIndex, b.characterRadius, b.collisionMask, b.bounds));
            Assert.Equal(a.verts, b.verts);
            Assert.Equal(a.vertStart, b.vertStart);
            Assert.Equal(a.linkStart, b.linkStart);
            Assert.Equal(a.linkTarget, b.linkTarget);
            Assert.Equal(a.portalA, b.portalA);
            Assert.Equal(a.portalB, b.portalB);
            Assert.Equal(a.tags, b.tags);
            Assert.Equal(a.penalties, b.penalties);
            Assert.Equal(a.areas, b.areas);
        }

        // Equal arrays do not prove that the loaded graphs can be searched, so a second system
        // must find the same path through them, around the box.
        var other = new NavigationSystem();
        other.SetGraphs(loaded);
        var from = new Vector3(-15, 0, -5);
        var to = new Vector3(5, 0, 5);
        Assert.Equal(nav.FindPathNow(from, to, nav.CreateRequester()).vectorPath, other.FindPathNow(from, to, other.CreateRequester()).vectorPath);
    }

    [Theory]
    [InlineData("missing", "no cache file")]
    [InlineData("flipped", "damaged")]
    [InlineData("truncated", "damaged")]
    [InlineData("garbage", "not a navigation cache")]
    [InlineData("version", "format version 99")]
    [InlineData("stale", "stale")]
    public void BadCacheFallsBackToScanningWithOneLogLine(string fault, string reason)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "level.nav");
        var geo = Level();
        if (fault != "missing")
        {
            var good = new NavigationSystem();
            good.Scan(geo, Settings());
            good.SaveCache(path);
            var bytes = File.ReadAllBytes(path);
            switch (fault)
            {
                // Flips a single bit in the middle, leaving the length and the start of the file
                // intact.
                case "flipped": bytes[bytes.Length / 2] ^= 0x40; break;
                case "truncated": bytes = bytes[..(bytes.Length - 100)]; break;
                case "garbage": bytes = Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray(); break;
                case "version":
                    // The version is a four-byte integer at offset 8. Changing it alone would be
                    // reported as damage, so the hash in the last eight bytes is recomputed over
                    // everything before it.
                    BitConverter.GetBytes(99).CopyTo(bytes, 8);
                    var h = NavHash.Create();
                    foreach (byte b in bytes.AsSpan(0, bytes.Length - 8)) h.Add((ulong)b);
                    BitConverter.GetBytes(h.Value).CopyTo(bytes, bytes.Length - 8);
                    break;
                // The file stays whole, but the geometry gains a box after saving, so its inputs
                // no longer match those the cache was built from.
                case "stale": geo.AddBox(new Vector3(5, 1, 5), new Vector3(2, 2, 2)); break;
            }
            File.WriteAllBytes(path, bytes);
        }

        var nav = new NavigationSystem();
        using (var log = Log.CaptureLines())
        {
            // False means the graphs came from a scan and not from the cache. They must still be
            // usable, as the node count below shows.
            Assert.False(nav.LoadLevelGraphs(path, geo, Settings()));
            var lines = log.Lines.Where(l => l.Contains("Navigation")).ToArray();
            Assert.Single(lines);
            Assert.Contains(reason, lines[0]);
        }
        Assert.True(nav.GetGraph(0)!.NodeCount > 0);

        // The scan wrote a fresh cache, which the next load uses silently.
        var again = new NavigationSystem();
        using (var log = Log.CaptureLines())
        {
            // Uses the same geometry object, including the box added in the stale case, so the
            // rewritten cache must match it.
            Assert.True(again.LoadLevelGraphs(path, geo, Settings()));
            Assert.DoesNotContain(log.Lines, l => l.Contains("Navigation"));
        }
        Assert.Equal(nav.GetGraph(0)!.verts, again.GetGraph(0)!.verts);
        Assert.Equal(nav.inputHash, again.inputHash);
    }

    [Fact]
    public void UnloadableCacheLeavesTheGraphsAsTheyWere()
    {
        var nav = new NavigationSystem();
        nav.Scan(Level(), Settings());
        var before = nav.GetGraph(0);
        using var log = Log.CaptureLines();
        Assert.False(nav.LoadGraphsFromCache(Path.Combine(dir, "none.nav")));
        // Compares references, so even an equal graph rebuilt by the failed load would not pass.
        Assert.Same(before, nav.GetGraph(0));
        Assert.Single(log.Lines);
    }
}

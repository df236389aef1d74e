/*
 * Checks mesh shapes, terrain level-of-detail meshes, renderer materials, quality and screen
 * settings and the overlay pass. Each test makes a HeadlessHost before the engine objects it
 * builds in its body, and those that need a frame keep the host and call Step. The mesh and
 * terrain tests judge geometry by cross products of triangle edges, whose Y part also tells ground
 * from vertical skirts. The settings and overlay tests change state, run frames and read back what
 * was left.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The test runner enumerates these rows before the test body runs, so the shapes are built
    /// before that test's host exists.
    /// </summary>
    public static IEnumerable<object[]> Primitives()
    {
        yield return new object[] { "box", Mesh.Box(new Vector3(1, 2, 3)) };
        yield return new object[] { "sphere", Mesh.Sphere(0.5f) };
        yield return new object[] { "capsule", Mesh.Capsule(0.5f, 2f) };
        yield return new object[] { "cylinder", Mesh.Cylinder(0.5f, 2f) };
        yield return new object[] { "cone", Mesh.Cone(0.5f, 1f) };
        yield return new object[] { "plane", Mesh.Plane(4f, 4f, 3, 2) };
        yield return new object[] { "quad", Mesh.Quad() };
    }

    /// <summary>Clockwise fronts: each triangle's winding normal agrees with its vertices' normals (outwards).</summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_triangles_face_outwards(string name, Mesh m)
    {
        new HeadlessHost();
        // Six indices make two triangles, the least a flat rectangle needs. Without this check an
        // empty mesh would pass, as the loop would not run.
        Assert.True(m.triangles.Length >= 6, name);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges flips when two indices are swapped, so its sign
            // against the vertex normals shows the winding.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{name}: triangle {i / 3} winds the wrong way");
        }
    }

    [Fact]
    public void Bounds_and_version_follow_changes()
    {
        new HeadlessHost();
        var m = new Mesh();
        int v0 = m.version;
        m.vertices = new[] { new Vector3(-1, 0, 0), new Vector3(3, 2, 0), new Vector3(0, 0, 5) };
        m.triangles = new[] { 0, 1, 2 };
        Assert.True(m.version > v0);
        // The box is taken per axis: X runs over -1, 3 and 0, Y up to 2 and Z up to 5, so the
        // maximum is a corner no vertex occupies.
        Assert.Equal(new Vector3(-1, 0, 0), m.bounds.min);
        Assert.Equal(new Vector3(3, 2, 5), m.bounds.max);
        m.RecalculateNormals();
        // With one triangle, vertex 0 takes the face normal: edges (4, 2, 0) and (1, 0, 5) give
        // (10, -20, -2) before normalising.
        var expected = Vector3.Normalize(Vector3.Cross(m.vertices[1] - m.vertices[0], m.vertices[2] - m.vertices[0]));
        Assert.True(Vector3.Distance(expected, m.normals[0]) < 1e-5f);
    }

    [Fact]
    public void Terrain_chunks_cover_the_grid_with_coarser_levels_and_outward_triangles()
    {
        new HeadlessHost();
        var h = new float[70, 81];
        for (int z = 0; z < 70; z++) for (int x = 0; x < 81; x++) h[z, x] = MathF.Sin(x * 0.2f) + z * 0.05f;
        var go = new GameObject("terrain");
        go.transform.position = new Vector3(10, 0, 0);
        var tr = go.AddComponent<TerrainRenderer>();
        tr.SetHeights(h, 2f);
        Assert.Equal(3 * 3, tr.chunks.Count); // 80 x 69 cells in chunks of 32
        // Heights are indexed [z, x]. World X 24 less the terrain's 10 is 14, which at 2 m spacing
        // is column 7, and Z 10 is row 5.
        Assert.Equal(h[5, 7], tr.SampleHeight(new Vector3(10 + 14, 0, 10)), 4);
        var c = tr.chunks[0];
        int t0 = c.GetMesh(0).triangles.Length, t1 = c.GetMesh(1).triangles.Length, t2 = c.GetMesh(2).triangles.Length;
        Assert.True(t0 > t1 && t1 > t2, $"{t0} {t1} {t2}");
        var m = c.GetMesh(1);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var d = m.vertices[m.triangles[i + 2]];
            var face = Vector3.Cross(b - a, d - a);
            if (MathF.Abs(face.Y) < 1e-6f) continue; // skirts are vertical
            Assert.True(face.Y > 0f, "ground triangles face up");
        }
    }

    [Fact]
    public void A_far_block_is_its_chunks_coarsest_ground_skirted_only_outside_and_its_second_level_a_subset()
    {
        new HeadlessHost();
        var h = new float[70, 81];
        for (int z = 0; z < 70; z++) for (int x = 0; x < 81; x++) h[z, x] = MathF.Sin(x * 0.2f) * 3f + z * 0.05f;
        var tr = new GameObject("terrain").AddComponent<TerrainRenderer>();
        tr.SetHeights(h, 2f);
        var block = Assert.Single(tr.farBlocks); // 3 x 3 chunks fit in one block of 4 x 4
        // Sorts a mesh's points by use: those of at least one triangle that is not vertical are
        // ground, the rest are the lowered ends of skirts. Sets compare exact coordinates, so
        // meshes match only if they share the same points unchanged.
        static (HashSet<Vector3> ground, List<Vector3> lowered) Split(Mesh m)
        {
            var ground = new HashSet<Vector3>(); var lowered = new List<Vector3>();
            for (int i = 0; i < m.triangles.Length; i += 3)
            {
                var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var d = m.vertices[m.triangles[i + 2]];
                bool skirt = MathF.Abs(Vector3.Cross(b - a, d - a).Y) < 1e-6f;
                foreach (var v in new[] { a, b, d }) if (!skirt) ground.Add(v);
            }
            // Must follow the whole triangle loop, since a point may appear in a skirt before its
            // ground triangle is met.
            foreach (var v in m.vertices) if (!ground.Contains(v)) lowered.Add(v);
            return (ground, lowered);
        }
        var chunkGround = new HashSet<Vector3>();
        foreach (var c in block.chunks) chunkGround.UnionWith(Split(c.GetMesh(TerrainRenderer.LOD_COUNT - 1)).ground);
        var (g0, low0) = Split(block.GetMesh(0));
        Assert.True(chunkGround.SetEquals(g0), "the block's ground is its chunks' coarsest ground");
        Assert.NotEmpty(low0);
        // The ground spans 80 by 69 cells at 2 m, so 160 by 138. A lowered point strictly inside
        // that would belong to a skirt between chunks.
        Assert.All(low0, v => Assert.True(v.X <= 0f || v.X >= 160f || v.Z <= 0f || v.Z >= 138f, $"skirt inside the block at {v}"));
        var (g1, _) = Split(block.GetMesh(1));
        Assert.True(block.GetMesh(1).triangles.Length * 3 < block.GetMesh(0).triangles.Length, "the second level is far coarser");
        Assert.True(g1.IsSubsetOf(g0), "the second level's ground points lie on the first's");
        // Row 69 is odd, so an even stride from row 0 would step over it.
        Assert.Contains(new Vector3(160f, h[69, 80], 138f), g1); // the far corner is kept
    }

    [Fact]
    public void Renderer_material_is_an_own_copy_of_the_shared_one()
    {
        new HeadlessHost();
        var shared = new Material(Color.white);
        shared.SetFloat("_Exposure", 1.3f);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        // Reading material gives this renderer a copy that also becomes its sharedMaterial, so the
        // blue shows there while b still holds the white one.
        a.material!.color = Color.blue;
        Assert.Equal(Color.white, shared.color);
        Assert.Equal(Color.white, b.sharedMaterial!.color);
        Assert.Equal(Color.blue, a.sharedMaterial!.color);
        Assert.Equal(1.3f, a.material!.GetFloat("_Exposure"));
        Assert.False(shared.HasProperty("_TintColor"));
        // Set after the copy was taken, so the copy must not gain the property.
        shared.SetColor("_TintColor", Color.red);
        Assert.True(shared.HasProperty("_TintColor"));
        Assert.False(a.material!.HasProperty("_TintColor"));
    }

    [Fact]
    public void Quality_screen_and_capture_headless()
    {
        var host = new HeadlessHost();
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        // An index of 9 is not taken and the level stays 5; the 2 below shows that the setter does
        // work.
        QualitySettings.SetQualityLevel(9);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(2);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Screen.SetResolution(800, 600, false);
        Assert.Equal((800, 600), (Screen.width, Screen.height));
        // Capturing starts before the request so that its log line is caught. The temp folder must
        // hold no never.png beforehand.
        using var log = Log.CaptureLines();
        ScreenCapture.CaptureScreenshot(Path.Combine(Path.GetTempPath(), "never.png"), 2);
        host.Step();
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "never.png")));
        Assert.True(log.Contains("ScreenCapture"));
    }

    /// <summary>
    /// Puts the frame number in its label, so a recorded command shows which frame it came from.
    /// </summary>
    sealed class Labeller : Behaviour
    {
        public override void OnOverlay() => Overlay.Label(new Rect(10, 20, 200, 50), "Stuck: " + Time.frameCount);
    }

    [Fact]
    public void Overlay_pass_records_this_frames_commands()
    {
        var host = new HeadlessHost();
        var l = new GameObject("l").AddComponent<Labeller>();
        // Three frames issue three labels in all; a single one reading 3 shows that the list
        // starts anew each frame.
        host.Step(3);
        var cmds = host.runtime.render.OverlayCommands;
        Assert.Single(cmds);
        Assert.Equal("Stuck: 3", cmds[0].text);
        l.enabled = false;
        host.Step();
        Assert.Empty(host.runtime.render.OverlayCommands);
    }
}

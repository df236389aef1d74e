namespace Skirmish.Engine.Tests.Rendering;

/// <summary>What the front end reads besides the scene graph: changed vertex ranges, drawn prefixes, draw distances, probes, detail patches.</summary>
public class RenderDataTests
{
    [Fact]
    public void A_mesh_reports_just_the_vertices_changed_in_place_until_an_array_is_replaced()
    {
        var m = new Mesh { vertices = new Vector3[100], triangles = new int[150] };
        // Fresh arrays go whole.
        Assert.False(m.TakeChangedRange(out _, out int all));
        Assert.Equal(100, all);
        m.UploadMeshData(40, 4);
        m.UploadMeshData(10, 4);
        Assert.True(m.TakeChangedRange(out int first, out int count));
        Assert.Equal((10, 34), (first, count));
        // Ranges are clipped to the mesh; a replaced array makes the next upload whole again.
        m.UploadMeshData(98, 10);
        Assert.True(m.TakeChangedRange(out first, out count));
        Assert.Equal((98, 2), (first, count));
        m.UploadMeshData(0, 4);
        m.normals = new Vector3[100];
        Assert.False(m.TakeChangedRange(out _, out _));
        int v = m.version;
        m.UploadMeshData(5, 0);
        Assert.Equal(v, m.version);
    }

    [Theory]
    [InlineData(-1, 50)]
    [InlineData(0, 0)]
    [InlineData(20, 20)]
    [InlineData(80, 50)]
    public void The_drawn_triangles_are_a_prefix_held_to_the_mesh(int asked, int drawn)
    {
        var m = new Mesh { vertices = new Vector3[100], triangles = new int[150], drawTriangleCount = asked };
        Assert.Equal(drawn, m.TrianglesToDraw);
    }

    [Fact]
    public void A_renderer_with_a_draw_distance_is_seen_only_by_cameras_within_it()
    {
        var host = new HeadlessHost();
        var near = new GameObject("cam near").AddComponent<Camera>();
        var go = new GameObject("face");
        go.transform.position = new Vector3(0f, 0f, 20f);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.cullDistance = 25f;
        host.Step();
        Assert.True(r.isVisible);
        near.transform.position = new Vector3(0f, 0f, -10f);
        host.Step();
        Assert.False(r.isVisible);
        Assert.DoesNotContain(r, RenderSystem.VisibleTo(near));
        r.cullDistance = 0f;
        host.Step();
        Assert.True(r.isVisible);
    }

    [Fact]
    public void The_effective_probe_is_a_rendered_one_holding_the_point_most_important_then_smallest()
    {
        var host = new HeadlessHost();
        RenderSettings.ambientSkyColor = new Color(0.1f, 0.2f, 0.3f);
        RenderSettings.skybox = Material.Sky(new Color(0.4f, 0.5f, 0.6f), 0.8f);
        ReflectionProbe Probe(Vector3 size, int importance)
        {
            var p = new GameObject("probe").AddComponent<ReflectionProbe>();
            p.size = size; p.importance = importance;
            return p;
        }
        var level = Probe(new Vector3(1000f), 1);
        var room = Probe(new Vector3(10f), 1);
        var point = new Vector3(2f, 0f, 2f);
        Assert.Null(host.runtime.render.EffectiveProbe(point));
        level.RenderProbe();
        Assert.Same(level, host.runtime.render.EffectiveProbe(point));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), level.capture.ambientSky);
        Assert.Equal(0.8f, level.capture.skyExposure, 5);
        room.RenderProbe();
        Assert.Same(room, host.runtime.render.EffectiveProbe(point));
        Assert.Same(level, host.runtime.render.EffectiveProbe(new Vector3(100f, 0f, 0f)));
        level.importance = 2;
        Assert.Same(level, host.runtime.render.EffectiveProbe(point));
        // A capture is what the probe saw then: later changes do not reach it.
        RenderSettings.ambientSkyColor = Color.red;
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), level.capture.ambientSky);
        level.gameObject.SetActive(false);
        Assert.Same(room, host.runtime.render.EffectiveProbe(point));
        // Sized to nothing, a probe covers not even its own centre.
        room.size = Vector3.Zero;
        Assert.Null(host.runtime.render.EffectiveProbe(room.transform.position));
    }

    [Fact]
    public void Detail_patches_are_made_only_near_a_camera_and_dropped_when_long_unused()
    {
        var host = new HeadlessHost();
        var go = new GameObject("terrain");
        var t = go.AddComponent<TerrainRenderer>();
        t.SetHeights(new float[129, 129], 2f);
        var asked = new List<(int, int)>();
        var tuft = Mesh.Quad(0.3f);
        t.SetDetails([tuft], (x, z) =>
        {
            asked.Add((x, z));
            return [new DetailInstance(0, new Vector3(x * 32f + 16f, 0f, z * 32f + 16f), 0f, 1f, Color.white)];
        });
        t.detailObjectDistance = 40f;
        var into = new List<TerrainRenderer.DetailPatch>();
        host.Step();
        Assert.Empty(asked);
        t.DetailPatchesInRange(new Vector3(16f, 1f, 16f), into);
        // Patches whose squares lie within 40 m of the eye: the 2 x 2 in the corner, none off the terrain.
        Assert.Equal(4, t.detailPatchCount);
        Assert.All(asked, k => Assert.True(k.Item1 is >= 0 and <= 1 && k.Item2 is >= 0 and <= 1));
        // The diagonal patch's only tuft stands 45 m off: its patch is made but draws nothing.
        Assert.Equal(3, into.Count);
        t.detailObjectDensity = 0f;
        t.DetailPatchesInRange(new Vector3(16f, 1f, 16f), into);
        Assert.Empty(into);
        t.detailObjectDensity = 1f;
        // Looking elsewhere for long enough, the corner's patches go; the far ones are made.
        for (int i = 0; i < 800; i++) { host.Step(); t.DetailPatchesInRange(new Vector3(240f, 1f, 240f), into); }
        Assert.Equal(4, t.detailPatchCount);
        Assert.All(into, p => Assert.True(p.bounds.center.X > 200f));
    }
}

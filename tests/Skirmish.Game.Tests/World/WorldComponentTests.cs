/*
 * Runs small level components in a headless engine and checks what they leave on objects,
 * materials, meshes and terrain. Most tests build a GameObject in code, set the component's fields
 * and then let it act, either by activating the object or by stepping the host's frames. The
 * vegetation tests share two helpers, one building a grassy terrain and the other counting the
 * triangles drawn from a viewpoint. Options and quality level are static state, so a test sets
 * them before activating the object that reads them, and Dispose puts them back afterwards.
 */
using Skirmish.Game.Ui;
using Skirmish.Game.World;

namespace Skirmish.Game.Tests.World;

/// <summary>The small level components: quality switch, vegetation options, texture scrolling, spinning, lifetime.</summary>
public sealed class WorldComponentTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so this captures the static options before
    /// the test body replaces them.
    /// </summary>
    readonly OptionsUi.Options? savedOptions = OptionsUi.options;

    public void Dispose()
    {
        // Inactive objects are included because a test that fails before activation leaves some
        // behind. Destroying the roots is enough, since children go with their parents.
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        OptionsUi.options = savedOptions;
        // Level 5 is restored as a fixed value, not as the level found at the start.
        QualitySettings.SetQualityLevel(5);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_quality_switcher_shows_and_reports_the_model_of_the_quality_level(int quality, bool detailed)
    {
        QualitySettings.SetQualityLevel(quality);
        var hq = new GameObject("HQ"); var lq = new GameObject("LQ");
        var go = new GameObject("Switch");
        // Kept inactive while it is wired up, so that the switcher does its work on activation,
        // when both models are already assigned.
        go.SetActive(false);
        var s = go.AddComponent<QualitySwitcher>();
        s.hqObject = hq; s.lqObject = lq;
        go.SetActive(true);
        Assert.Equal(detailed, hq.activeSelf);
        Assert.Equal(!detailed, lq.activeSelf);
        Assert.Same(detailed ? hq : lq, s.activeObject);
    }

    /// <summary>A terrain of 128 x 128 m with a tuft every 2 m, at most 100 m of detail distance.</summary>
    static TerrainRenderer GrassyTerrain()
    {
        // The terrain is returned still inactive. The caller sets OptionsUi.options, adds
        // DetailObjectQuality and only then activates it, so the limits of density 1 and distance
        // 100 are in place when the component starts.
        var go = new GameObject("Terrain");
        go.SetActive(false);
        var t = go.AddComponent<TerrainRenderer>();
        t.SetHeights(new float[65, 65], 2f);
        var tuft = new Mesh.Builder();
        // One triangle per tuft makes a triangle count equal to a tuft count: 64 x 64 tufts give
        // 4096 at full density.
        tuft.Triangle(tuft.Vertex(new Vector3(-0.1f, 0f, 0f), Vector3.UnitY, Vector2.Zero), tuft.Vertex(new Vector3(0f, 0.4f, 0f), Vector3.UnitY, Vector2.Zero), tuft.Vertex(new Vector3(0.1f, 0f, 0f), Vector3.UnitY, Vector2.Zero));
        var list = new List<DetailInstance>();
        for (int z = 0; z < 64; z++)
            for (int x = 0; x < 64; x++)
                list.Add(new DetailInstance(0, new Vector3(x * 2f + 1f, 0f, z * 2f + 1f), x * 7f, 1f, Color.white));
        t.SetDetails([tuft.ToMesh("tuft")], list);
        t.detailObjectDensity = 1f;
        t.detailObjectDistance = 100f;
        var bush = new GameObject("Bushes").AddComponent<MeshRenderer>();
        t.foliageRenderers.Add(bush);
        return t;
    }

    static int TrianglesDrawn(TerrainRenderer t, Vector3 eye)
    {
        // Range is decided per patch, then each patch reports how many of its triangles the
        // current density leaves for this eye position.
        var patches = new List<TerrainRenderer.DetailPatch>();
        t.DetailPatchesInRange(eye, patches);
        return patches.Sum(p => t.DetailTrianglesToDraw(p, eye));
    }

    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(0.005f, 1f, 0)]
    [InlineData(0.5f, 1f, 2048)]
    [InlineData(1f, 1f, 4096)]
    public void Vegetation_density_sets_the_share_of_tufts_drawn_and_below_one_percent_none_at_all(float density, float distance, int triangles)
    {
        OptionsUi.options = new OptionsUi.Options { vegetationDensity = density, vegetationDistance = distance };
        var t = GrassyTerrain();
        t.gameObject.AddComponent<DetailObjectQuality>();
        t.gameObject.SetActive(true);
        var q = DetailObjectQuality.instance!;
        // The maxima are the terrain's own settings from before the options were applied, so they
        // stay 1 and 100 whatever density the case uses.
        Assert.Equal(1f, q.maxDensity);
        Assert.Equal(100f, q.maxDistance);
        Assert.Equal(density >= 0.01f, t.drawTreesAndFoliage);
        Assert.Equal(density >= 0.01f, t.foliageRenderers[0].enabled);
        // Seen from the middle, every patch is within reach.
        Assert.Equal(triangles, TrianglesDrawn(t, new Vector3(64f, 1f, 64f)));
    }

    [Fact]
    public void Vegetation_distance_is_a_share_of_the_levels_greatest_and_applying_again_takes_new_options()
    {
        OptionsUi.options = new OptionsUi.Options { vegetationDensity = 1f, vegetationDistance = 0.5f };
        var t = GrassyTerrain();
        t.gameObject.AddComponent<DetailObjectQuality>();
        t.gameObject.SetActive(true);
        // Half of the level's 100 m.
        Assert.Equal(50f, t.detailObjectDistance, 4);
        // From 80 m beyond the terrain's edge nothing is within 50 m; within 100 m the near patches are.
        var far = new Vector3(-80f, 1f, 64f);
        Assert.Equal(0, TrianglesDrawn(t, far));
        OptionsUi.options = new OptionsUi.Options { vegetationDensity = 0.25f, vegetationDistance = 1f };
        // Scaling starts from the remembered maximum, not the current value: a share of 1 gives
        // 100 m again, where scaling the present 50 m would leave 50.
        DetailObjectQuality.instance!.ApplyQuality();
        int near = TrianglesDrawn(t, far);
        // A quarter of all 4096 tufts would be 1024. The upper bound of 1023 therefore also proves
        // that patches out of range are left out.
        Assert.InRange(near, 1, 1023);
        Assert.Equal(0.25f, t.detailObjectDensity, 4);
    }

    [Fact]
    public void Lifetime_removes_its_object_in_the_first_frame_at_or_after_its_time()
    {
        var go = new GameObject("Shortlived");
        go.AddComponent<Lifetime>().lifetime = 2.5f;
        // Lifetime is measured from here because the clock need not start at zero. The loop below
        // ends only once the destroyed object converts to false.
        float started = Time.time;
        while (go) host.Step();
        // Frames are a sixtieth of a second: gone in the first frame whose time reached 2.5 s.
        float lived = Time.time - started;
        Assert.InRange(lived, 2.5f - 1e-4f, 2.5f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void Auto_scroll_moves_the_texture_by_its_speed_and_offsets_add_up()
    {
        var go = new GameObject("Water");
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad();
        var r = go.AddComponent<MeshRenderer>();
        var shared = new Material(Color.white);
        r.sharedMaterial = shared;
        var scroll = go.AddComponent<UvAutoScroll>();
        scroll.speed = new Vector2(0.3f, -0.6f);
        // Sixty frames of a sixtieth of a second make one second, so the offset should equal the
        // speed.
        host.Step(60);
        Assert.Equal(0.3f, r.material!.mainTextureOffset.X, 2);
        Assert.Equal(-0.6f, r.material.mainTextureOffset.Y, 2);
        // The scroll must write to the renderer's own material instance; changing the shared one
        // would move the texture on every object using it.
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        // Setting replaces the offset scrolled so far, and incrementing adds to it: 0.5 + 0.25 =
        // 0.75 and 0 + 0.1 = 0.1.
        scroll.SetOffset(new Vector2(0.5f, 0f));
        scroll.IncrementOffset(new Vector2(0.25f, 0.1f));
        Assert.Equal(new Vector2(0.75f, 0.1f), scroll.material!.mainTextureOffset);
    }

    [Fact]
    public void Rotate_turns_its_body_about_its_own_up_axis_at_twenty_degrees_a_second()
    {
        var go = new GameObject("Beacon");
        go.transform.rotation = Quat.Euler(0f, 30f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<Rotate>();
        host.RunFor(3f);
        float yaw = Quat.ToEuler(go.transform.rotation).Y;
        // 30 degrees at the start plus 3 s at 20 degrees a second is 90, compared after rounding
        // to whole degrees.
        Assert.Equal(90f, yaw, 0);
    }

    [Fact]
    public void Vertex_red_goes_to_alpha_and_colours_are_set_when_enabled()
    {
        var go = new GameObject("Painted");
        go.SetActive(false);
        var mesh = Mesh.Quad();
        // Gives the four vertices reds of 0, 0.25, 0.5 and 0.75 with alpha 1, so the alphas
        // checked below can only have come from red.
        mesh.colors = mesh.colors.Select((c, i) => new Color(i * 0.25f, 0.5f, 0.5f, 1f)).ToArray();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.white);
        go.AddComponent<VertexRedToAlpha>();
        go.AddComponent<ForceRenderQueue>().queue = 3100;
        // This material is not on the renderer, which shows that the changer colours the material
        // it is given.
        var m = new Material(Color.white);
        var changer = go.AddComponent<MaterialColorChanger>();
        changer.material = m; changer.color = Color.red;
        go.SetActive(true);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], mesh.colors.Select(c => c.a).ToArray());
        Assert.Equal(3100, r.material!.renderQueue);
        Assert.Equal(Color.red, m.color);
    }
}

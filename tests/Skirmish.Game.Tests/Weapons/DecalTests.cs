/*
 * Checks how decals are placed, capped, shrunk at edges and uploaded, and how blood drops spawn,
 * fall and turn into decals. The constructor builds the scene, and the tests then call the static
 * methods of DecalManager, step the host so that queued changes reach the meshes, and read the
 * results back through GetMeshData and DecalCount. Those static calls reach the most recently
 * built manager through the shared DecalManager.instance, so Dispose clears it. The quality level
 * is global as well and is put back to 5.
 */
using Skirmish.Content.World;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Weapons;
using DecalType = Skirmish.Game.Weapons.DecalManager.DecalType;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>
/// Decals and blood in a match: a game manager in a match, the decal manager with its content, flat
/// ground at height 0 and a 2 m block standing on it with its top at 2 m and its edge at x = 10.
/// </summary>
public sealed class DecalTests : BattleFixture
{
    readonly DecalManager decals;

    public DecalTests() : this(5) { }

    /// <summary>
    /// The quality level is set before the manager is built because the vertex budget follows the
    /// level in force at that time. The ground box is 2 m high and centred at y = -1, which puts
    /// its top at 0. The block is centred at x = 9 with a width of 2, so it spans x = 8 to 10.
    /// </summary>
    DecalTests(int quality) : base()
    {
        QualitySettings.SetQualityLevel(quality);
        new GameObject("Game").AddComponent<GameManager>().ingame = true;
        var ground = new GameObject("Ground") { layer = 0 };
        ground.transform.position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 2f, 400f);
        var block = new GameObject("Block") { layer = 0 };
        block.transform.position = new Vector3(9f, 1f, 0f);
        block.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        decals = NewDecalManager();
        host.Step();
    }

    /// <summary>
    /// The content is equipped before StartGame. A test can call this again after changing the
    /// quality level, and the new manager then receives the static calls in place of the one from
    /// the constructor.
    /// </summary>
    static DecalManager NewDecalManager()
    {
        var go = new GameObject("Decals");
        var m = go.AddComponent<DecalManager>();
        DecalContent.Equip(m);
        m.StartGame();
        return m;
    }

    /// <summary>
    /// Both the instance and the quality level outlive the test object, so a test that lowered the
    /// quality would otherwise pass its small buffers on to the next one.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        DecalManager.instance = null;
        QualitySettings.SetQualityLevel(5);
    }

    /// <summary>
    /// A quad owns four consecutive vertices starting at quad * 4. Vertices 0 and 2 are opposite
    /// corners, so their midpoint is the centre whichever way the square is turned.
    /// </summary>
    static Vector3 Centre(DecalManager.MeshData d, int quad) => (d.verts[quad * 4] + d.verts[quad * 4 + 2]) * 0.5f;

    /// <summary>
    /// Vertices 0 and 1 are neighbouring corners, so their distance is the side of the square and
    /// not its diagonal.
    /// </summary>
    static float Side(DecalManager.MeshData d, int quad) => Vector3.Distance(d.verts[quad * 4], d.verts[quad * 4 + 1]);

    [Fact]
    public void On_the_lowest_quality_the_201st_decal_replaces_the_first_without_the_buffer_growing()
    {
        // This replaces the fixture's quality 5 before a second manager is built. The lowest level
        // gives 800 vertices, which at four per quad is room for 200 decals.
        QualitySettings.SetQualityLevel(0);
        var m = NewDecalManager();
        Assert.Equal(800, m.maxVerts);
        var data = m.GetMeshData(DecalType.Impact)!;
        // The x positions run from -100 to 100 at z = 50, on the ground and clear of the block, so
        // no placement is shrunk or refused. The last one, i = 200, wraps round to quad 200 % 200
        // = 0.
        for (int i = 0; i < 201; i++)
            DecalManager.AddDecal(new Vector3(i - 100f, 0f, 50f), Vector3.UnitY, 0.2f, DecalType.Impact);
        host.Step();
        Assert.Equal(800, data.verts.Length);
        Assert.Equal(800, data.mesh.vertexCount);
        // DecalCount stops at the capacity of 200, while DecalsPlaced goes on counting past it and
        // so shows that the buffer has wrapped.
        Assert.Equal(200, m.DecalCount(DecalType.Impact));
        Assert.Equal(201, m.DecalsPlaced(DecalType.Impact));
        // Quad 0 now holds the 201st decal (x = 100), quad 1 still the second (x = -99).
        Assert.Equal(new Vector3(100f, 0.03f, 50f), Centre(data, 0), new Vec3Near(1e-3f));
        Assert.Equal(new Vector3(-99f, 0.03f, 50f), Centre(data, 1), new Vec3Near(1e-3f));
        Assert.Equal(data.verts[0], data.mesh.vertices[0]);
        // Two triangles per quad, so 200 live quads draw 400.
        Assert.Equal(400, data.mesh.TrianglesToDraw);
    }

    [Fact]
    public void Decals_of_different_types_never_overwrite_each_other()
    {
        DecalManager.AddDecal(new Vector3(1f, 0f, 1f), Vector3.UnitY, 0.2f, DecalType.Impact);
        DecalManager.AddDecal(new Vector3(2f, 0f, 2f), Vector3.UnitY, 1f, DecalType.BloodBlue);
        DecalManager.AddDecal(new Vector3(3f, 0f, 3f), Vector3.UnitY, 1f, DecalType.BloodRed);
        host.Step();
        Assert.Equal(new Vector3(1f, 0.03f, 1f), Centre(decals.GetMeshData(DecalType.Impact)!, 0), new Vec3Near(1e-3f));
        Assert.Equal(new Vector3(2f, 0.03f, 2f), Centre(decals.GetMeshData(DecalType.BloodBlue)!, 0), new Vec3Near(1e-3f));
        Assert.Equal(new Vector3(3f, 0.03f, 3f), Centre(decals.GetMeshData(DecalType.BloodRed)!, 0), new Vec3Near(1e-3f));
        // One decal was added for each enum value, so a count other than 1 would mean that a type
        // had written into another type's buffer.
        Assert.All(Enum.GetValues<DecalType>(), t => Assert.Equal(1, decals.DecalCount(t)));
        // Each type is its own mesh on its own drawer.
        var meshes = decals.decalDrawers.Select(d => d!.GetComponent<MeshFilter>()!.sharedMesh).ToList();
        Assert.Equal(3, meshes.Distinct().Count());
        // The drawers are indexed by the numeric value of DecalType, so reordering the enum or the
        // array alone would draw a type with the wrong mesh.
        Assert.Equal(decals.GetMeshData(DecalType.BloodRed)!.mesh, meshes[(int)DecalType.BloodRed]);
    }

    [Theory]
    // Distance of the decal's centre from the block's edge -> side of the square placed (0: none).
    [InlineData(0.9f, 1f)]    // well inside: full size
    [InlineData(0.1f, 0.3f)]  // the full square's test points overhang; the 30 % square fits
    [InlineData(0f, 0f)]      // on the edge: even the small one overhangs
    public void A_decal_at_an_edge_is_placed_smaller_or_not_at_all(float fromEdge, float side)
    {
        // The placement is repeated twenty times so that every attempt has to give the same size,
        // or be refused, at the given distance. With 0.9 the centre is at x = 9.1 and a 1 m square
        // lying along the axes ends at 9.6, short of the edge at 10.
        for (int i = 0; i < 20; i++)
            DecalManager.AddDecal(new Vector3(10f - fromEdge, 2f, 0f), Vector3.UnitY, 1f, DecalType.Impact);
        host.Step();
        var data = decals.GetMeshData(DecalType.Impact)!;
        Assert.Equal(side == 0f ? 0 : 20, decals.DecalCount(DecalType.Impact));
        // When nothing is expected the count is 0 and this loop has no passes, so the count check
        // above carries that case.
        for (int q = 0; q < decals.DecalCount(DecalType.Impact); q++)
            Assert.Equal(side, Side(data, q), 3);
    }

    [Fact]
    public void A_mesh_is_uploaded_only_in_frames_its_type_changed_and_only_the_changed_vertices()
    {
        var impact = decals.GetMeshData(DecalType.Impact)!.mesh;
        var blood = decals.GetMeshData(DecalType.BloodRed)!.mesh;
        // The front end's first upload sends the whole mesh; later ones just what changed since.
        Assert.False(impact.TakeChangedRange(out _, out int all));
        Assert.Equal(DecalManager.MAX_VERTS_PER_MESH, all);
        int impactVersion = impact.version, bloodVersion = blood.version;
        host.Step();
        Assert.Equal(impactVersion, impact.version);
        // Three decals in one frame raise the version by one, not three, because the upload waits
        // for the step. They fill vertices 0 to 11, hence the range (0, 12) and 3 * 2 = 6
        // triangles.
        for (int i = 0; i < 3; i++) DecalManager.AddDecal(new Vector3(i, 0f, 0f), Vector3.UnitY, 0.2f, DecalType.Impact);
        host.Step();
        Assert.Equal(impactVersion + 1, impact.version);
        Assert.Equal(bloodVersion, blood.version);
        Assert.True(impact.TakeChangedRange(out int first, out int count));
        Assert.Equal((0, 12), (first, count));
        Assert.Equal(6, impact.TrianglesToDraw);
    }

    [Fact]
    public void Decals_wait_for_a_match()
    {
        // With ingame off, both calls leave nothing behind: no decal appears after the step and no
        // drop exists.
        GameManager.instance!.ingame = false;
        DecalManager.AddDecal(Vector3.Zero, Vector3.UnitY, 0.2f, DecalType.Impact);
        DecalManager.CreateBloodDrop(new Vector3(0f, 1f, 0f), Vector3.Zero, Team.RED);
        host.Step();
        Assert.Equal(0, decals.DecalCount(DecalType.Impact));
        Assert.Equal(0, DecalManager.BloodDropCount());
    }

    [Theory]
    [InlineData(25f, 3)]
    [InlineData(10f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0f, 0)]
    public void A_hit_throws_a_blood_drop_per_ten_points_of_health_damage_rounded_up(float damage, int drops)
    {
        CreateManager();
        var soldier = SpawnSoldier(Team.RED, new Vector3(0f, 0.1f, -20f));
        // The drop count is damage / 10 rounded up, so 25 gives 3 and 0.5 still gives 1, while 0
        // gives none. The 5 is balance damage and adds no drops. The counts are read without a
        // step because the drops are created during the call.
        soldier.Damage(damage, 5f, false, soldier.transform.position + Vector3.UnitY, Vector3.UnitZ, new Vector3(0f, 0f, 30f));
        Assert.Equal(drops, DecalManager.BloodDropCount());
        var spray = decals.splatParticleSystem!;
        Assert.Equal(drops, spray.particleCount);
        Assert.All(spray.liveParticles, p => Assert.Equal(ColorScheme.TeamColor(Team.RED), p.color));
    }

    [Fact]
    public void Blood_drops_fall_and_leave_a_splat_of_their_teams_colour_where_they_land()
    {
        // Even indices are blue and odd ones red, so each colour gets two splats. The starting
        // points are 3 m apart, at z = 20, well away from the block.
        for (int i = 0; i < 4; i++)
            DecalManager.CreateBloodDrop(new Vector3(i * 3f, 1.2f, 20f), new Vector3(0f, 0f, 2f), i % 2 == 0 ? Team.BLUE : Team.RED);
        host.RunFor(3f);
        Assert.Equal(0, DecalManager.BloodDropCount());
        Assert.Equal(2, decals.DecalCount(DecalType.BloodBlue));
        Assert.Equal(2, decals.DecalCount(DecalType.BloodRed));
        Assert.Equal(0, decals.DecalCount(DecalType.Impact));
        var blue = decals.GetMeshData(DecalType.BloodBlue)!;
        // On the ground, facing up, a little in front of where the drops came from.
        Assert.All(Enumerable.Range(0, 8), v => Assert.Equal(0.03f, blue.verts[v].Y, 3));
        Assert.All(Enumerable.Range(0, 8), v => Assert.Equal(Vector3.UnitY, blue.normals[v]));
    }

    [Fact]
    public void A_blood_drop_meeting_nothing_for_five_seconds_goes_without_a_splat()
    {
        // Thrown up and out over the edge of the world, nothing below.
        DecalManager.CreateBloodDrop(new Vector3(500f, 50f, 0f), new Vector3(0f, 5f, 0f), Team.BLUE);
        var drop = Object.FindObjectsOfType<BloodParticle>().Single();
        host.RunFor(4.75f);
        // The drop converts to false once it has been destroyed, so the two checks place its end
        // between 4.75 and 5.5 seconds.
        Assert.True(drop);
        host.RunFor(0.75f);
        Assert.False(drop);
        Assert.Equal(0, decals.DecalCount(DecalType.BloodBlue));
    }
}

/// <summary>Vectors equal within a tolerance on every axis.</summary>
public sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Equality within a tolerance is not transitive, so only a constant hash keeps the rule that
    /// equal vectors have equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

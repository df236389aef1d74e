/*
 * Places soldiers and spawn points on box floors and checks heights, falls, walking distance and
 * drawn positions. Ground lays a floor from its x range and the height of its top. The walking
 * tests create the manager, spawn an actor, then set projectToGround and mostly a facing and
 * velocity on its controller, and let the frames move it. The spawn point tests need no soldier:
 * they call GetSpawnPosition many times and compare the results with the floor or the marker
 * spots.
 */
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Soldiers;

/// <summary>Soldiers and spawn points on level geometry: boxes on layer 0.</summary>
public class GroundTests : BattleFixture
{
    /// <summary>
    /// The box is 2 m thick and centred 1 m below top, so its upper face lies at top.
    /// Ground("Upper", -20, 0, 0) gives a centre of (-10, -1, 0) and a size of (20, 2, 20).
    /// </summary>
    static void Ground(string name, float xMin, float xMax, float top)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3((xMin + xMax) / 2f, top - 1f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(xMax - xMin, 2f, 20f);
    }

    /// <summary>
    /// The 1.2 m is the 1.5 m start less the 0.3 m radius. A drop of 2.7 m makes 3.9 m, just within
    /// reach, and 2.9 m makes 4.1 m, just beyond it.
    /// </summary>
    [Theory]
    // Drop beyond the edge -> the soldier follows it down (true) or falls over (false). The probe starts
    // 1.5 m above the feet and its 0.3 m sphere gives up beyond 4 m: 1.2 m plus the drop.
    [InlineData(0.5f, true)]
    [InlineData(2.7f, true)]
    [InlineData(2.9f, false)]
    [InlineData(10f, false)]
    public void Walking_off_an_edge_snaps_down_small_drops_and_falls_over_at_bigger_ones(float drop, bool snaps)
    {
        host.frameStep = 1f / 60f;
        WaterLevel.height = -100f; // no sea here: a body below 0 is not under water
        Ground("Upper", -20f, 0f, 0f);
        Ground("Lower", 0f, 20f, -drop);
        CreateManager();
        var a = SpawnSoldier(Team.BLUE, new Vector3(-1.5f, 0f, 0f));
        var c = Controller(a);
        c.projectToGround = true;
        c.facing = Vector3.UnitX;
        c.velocity = new Vector3(2f, 0f, 0f);
        // At 2 m/s the edge 1.5 m away is reached after 0.75 s, so at 0.5 s the soldier is still
        // on the upper floor, near x = -0.5.
        host.RunFor(0.5f);
        Assert.False(a.fallenOver);
        Assert.Equal(0f, a.transform.position.Y, 3);

        host.RunFor(1.5f);
        Assert.Equal(!snaps, a.fallenOver);
        Assert.Equal(!snaps, c.notices.Contains("StartRagdoll"));
        // Height is checked only for a snap, since a fallen body has no set resting height.
        if (snaps) Assert.Equal(-drop, a.transform.position.Y, 3);
    }

    [Fact]
    public void Walking_with_nothing_below_falls_over_at_once()
    {
        // No floor is laid, so the probe finds nothing and a single step is enough to fall.
        CreateManager();
        var a = SpawnSoldier(Team.RED, new Vector3(0f, 50f, 0f));
        Controller(a).projectToGround = true;
        host.Step();
        Assert.True(a.fallenOver);
        Assert.False(Controller(a).inputEnabled);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 25f)]
    public void A_kinematic_body_walks_the_same_distance_at_any_frame_rate(float frame)
    {
        host.frameStep = frame;
        Ground("Floor", -50f, 50f, 0f);
        CreateManager();
        var go = new GameObject("Walker");
        // Inactive until the rigidbody, capsule and controller are in place, so that the actor
        // wakes with all of them.
        go.SetActive(false);
        go.layer = Layers.HITBOX;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        // Centre 0.9 with height 1.8 puts the capsule's bottom at the object's origin, the feet.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        var a = go.AddComponent<Actor>();
        var c = go.AddComponent<ScriptedController>();
        c.actor = a;
        a.controller = c;
        a.autoMoveActor = true;
        go.SetActive(true);
        a.aiControlled = false; // never reduced
        host.Step();
        a.SpawnAt(new Vector3(-10f, 0f, 0f));
        c.projectToGround = true;
        c.facing = Vector3.UnitX;
        c.velocity = new Vector3(3f, 0f, 0f);
        host.RunFor(2f);
        host.Step(2);
        Assert.False(a.fallenOver);
        // 3 m/s for 2 s leads from -10 to -4. The two extra steps add 0.24 m at 25 frames a second
        // but only 0.04 m at 144, so the range reaches further forward than back.
        Assert.InRange(body.position.X, -4.1f, -3.7f);
        Assert.Equal(0f, body.position.Y, 2);
        // Facing +X is a yaw of 90 from +Z. The 2f is a tolerance in degrees, whereas the 2 above
        // counts decimal places.
        Assert.Equal(90f, body.rotation.eulerAngles.Y, 2f);
    }

    [Fact]
    public void A_spawn_point_without_positions_drops_soldiers_onto_the_ground_near_it()
    {
        Ground("Floor", -20f, 20f, 1.5f);
        // The point hangs 1 m above the floor, which extends well past 3 m around it, so each draw
        // has ground below.
        var p = CreateSpawnPoint("Hill", new Vector3(2f, 2.5f, 0f), Team.BLUE);
        host.Step();
        for (int i = 0; i < 50; i++)
        {
            var s = p.GetSpawnPosition();
            Assert.Equal(1.5f, s.Y, 3);
            Assert.True(new Vector2(s.X - 2f, s.Z).Length() <= 3f + 1e-3f);
        }

        // Over a void the spot itself is used.
        var lost = CreateSpawnPoint("Void", new Vector3(100f, 7f, 0f), Team.BLUE);
        Assert.Equal(7f, lost.GetSpawnPosition().Y);
    }

    [Fact]
    public void A_spawn_point_with_positions_hides_their_markers_and_draws_among_them()
    {
        var go = new GameObject("Base");
        // Inactive until the container is assigned; the markers are checked right after
        // activation, with no step between.
        go.SetActive(false);
        var container = new GameObject("Positions");
        container.transform.SetParent(go.transform, false);
        var spots = new[] { new Vector3(1, 0, 1), new Vector3(-1, 0, 2), new Vector3(0, 0, -3) };
        var markers = new List<Renderer>();
        foreach (var s in spots)
        {
            var child = new GameObject("Spot");
            // Parents sit at the origin unrotated, so these local positions equal the world
            // positions drawn below.
            child.transform.SetParent(container.transform, false);
            child.transform.localPosition = s;
            markers.Add(child.AddComponent<MeshRenderer>());
        }
        var p = go.AddComponent<SpawnPoint>();
        p.spawnpointContainer = container.transform;
        go.SetActive(true);
        Assert.All(markers, m => Assert.False(m.enabled));
        var drawn = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var s = p.GetSpawnPosition();
            // A position matching no spot gives -1, which would break the set comparison. With
            // even odds, 200 draws miss one of three spots with negligible chance.
            drawn.Add(Array.FindIndex(spots, x => Vector3.Distance(x, s) < 1e-4f));
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, drawn);
    }
}

namespace Skirmish.Engine.Tests.Physics;

using P = Skirmish.Engine.Physics;

/// <summary>Colliders kept out of the simulation (hit zones on bones) and found by queries only.</summary>
public class QueryOnlyTests
{
    /// <summary>Hit zones of standing and seated soldiers, which the game keeps out of the simulation.</summary>
    const int HIT_ZONE_LAYERS = (1 << 8) | (1 << 16);

    /// <summary>An engine whose world keeps the hit-zone layers query-only, as the game's rules do.</summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        P.queryOnlyLayers = HIT_ZONE_LAYERS;
        return host;
    }

    /// <summary>A soldier-like rig: a root, a bone under it, and on the bone a kinematic body with a box zone on layer 8.</summary>
    static (GameObject root, Transform bone, BoxCollider zone) Rig(Vector3 at, int layer = 8)
    {
        var root = new GameObject("root");
        root.transform.position = at;
        var bone = new GameObject("bone") { layer = layer };
        bone.transform.SetParent(root.transform, false);
        bone.transform.localPosition = new Vector3(0, 1, 0);
        var rb = bone.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var zone = bone.AddComponent<BoxCollider>();
        zone.center = new Vector3(0, 0.2f, 0);
        zone.size = new Vector3(0.4f, 0.4f, 0.4f);
        return (root, bone.transform, zone);
    }

    [Fact]
    public void A_hit_zone_is_found_by_every_query_where_its_bone_has_moved()
    {
        var host = Host();
        var (root, bone, zone) = Rig(new Vector3(0, 0, 5));
        host.Step(1);
        Assert.True(zone.queryOnly);
        Assert.Same(bone.GetComponent<Rigidbody>(), zone.attachedRigidbody);
        Assert.True(P.Raycast(new Vector3(0, 1.2f, 0), Vector3.UnitZ, out var h0, 100f, 256));
        Assert.Equal(4.8f, h0.distance, 3);

        // the parent turns and the bone swings (as animation does); the next frame's queries see it
        root.transform.rotation = Quat.AngleAxis(90, Vector3.UnitZ);   // the bone now points along -x
        bone.localRotation = Quat.AngleAxis(90, Vector3.UnitY);
        host.Step(1);
        var c = zone.transform.TransformPoint(zone.center);
        Assert.Equal(new Vector3(-1.2f, 0, 5), c, new Vec3Comparer(1e-3f));
        var from = c + new Vector3(0, 3, 0);
        Assert.True(P.Raycast(from, -Vector3.UnitY, out var h, 10f, 256));
        Assert.Same(zone, h.collider);
        Assert.Equal(c.Y + 0.2f, h.point.Y, 2);
        Assert.Equal(Vector3.UnitY, h.normal, new Vec3Comparer(1e-3f));
        Assert.False(P.Raycast(new Vector3(0, 1.2f, 0), Vector3.UnitZ, out _, 100f, 256));
        Assert.Single(P.RaycastAll(from, -Vector3.UnitY, 10f, 256));
        Assert.True(P.SphereCast(from, 0.1f, -Vector3.UnitY, out var s, 10f, 256));
        Assert.Same(zone, s.collider);
        Assert.Equal(2.7f, s.distance, 2);
        Assert.Single(P.SphereCastAll(from, 0.1f, -Vector3.UnitY, 10f, 256));
        Assert.True(P.BoxCast(from, new Vector3(0.05f), -Vector3.UnitY, out var b, Quaternion.Identity, 10f, 256));
        Assert.Same(zone, b.collider);
        Assert.True(P.CapsuleCast(from, from + Vector3.UnitX * 0.2f, 0.05f, -Vector3.UnitY, out var cc, 10f, 256));
        Assert.Same(zone, cc.collider);
        Assert.Equal(new[] { (Collider)zone }, P.OverlapSphere(c, 0.1f, 256));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 1.2f, 5), 0.1f, 256));
        Assert.True(P.CheckBox(c, new Vector3(0.05f), Quaternion.Identity, 256));
        // the collider's own queries
        Assert.True(zone.Raycast(new Ray(from, -Vector3.UnitY), out var own, 10f));
        Assert.Equal(h.distance, own.distance, 4);
        Assert.Equal(c, zone.bounds.center, new Vec3Comparer(1e-3f));
        Assert.Equal(new Vector3(c.X, c.Y + 0.2f, c.Z), zone.ClosestPoint(from), new Vec3Comparer(1e-3f));
        // masks, triggers and the excluded body still apply
        Assert.False(P.Raycast(from, -Vector3.UnitY, out _, 10f, 1));
        zone.isTrigger = true;
        Assert.False(P.Raycast(from, -Vector3.UnitY, out _, 10f, 256, QueryTriggerInteraction.Ignore));
        Assert.True(P.Raycast(from, -Vector3.UnitY, out _, 10f, 256, QueryTriggerInteraction.Collide));
    }

    [Theory]
    [InlineData(8, true, true)]      // a kinematic hit zone: out of the simulation, the ball falls through
    [InlineData(16, true, true)]     // seated hit zones likewise
    [InlineData(3, false, false)]    // another layer: a solid kinematic box holds the ball
    [InlineData(8, false, false)]    // with the query-only layers cleared, the hit zone is solid again
    public void Query_only_colliders_take_no_part_in_contacts(int layer, bool hitZoneRules, bool fallsThrough)
    {
        var host = Host();
        if (!hitZoneRules) P.queryOnlyLayers = 0;
        var (_, _, zone) = Rig(new Vector3(0, -1.2f, 0), layer);
        zone.size = new Vector3(4, 0.4f, 4);
        var ball = Fx.Sphere(new Vector3(0, 1, 0), 0.25f, layer: 0, body: true);
        host.RunFor(1.5f);
        Assert.Equal(fallsThrough, zone.queryOnly);
        Assert.Equal(fallsThrough, ball.transform.position.Y < -1f);
        // whatever the simulation does with it, rays find it
        Assert.True(P.Raycast(new Vector3(1.5f, 5, 1.5f), -Vector3.UnitY, out var h, 10f, 1 << layer));
        Assert.Same(zone, h.collider);
    }

    [Fact]
    public void Layer_and_kinematic_changes_move_a_collider_in_and_out_of_the_simulation()
    {
        var host = Host();
        var (_, bone, zone) = Rig(new Vector3(0, 0, 5));
        host.Step(1);
        Assert.True(zone.queryOnly);
        bone.gameObject.layer = 16;
        Assert.True(zone.queryOnly);
        bone.gameObject.layer = 3;
        Assert.False(zone.queryOnly);
        Assert.True(P.Raycast(new Vector3(0, 1.2f, 0), Vector3.UnitZ, out var h1, 100f, 1 << 3));
        Assert.Same(zone, h1.collider);
        bone.gameObject.layer = 8;
        Assert.True(zone.queryOnly);
        // a dynamic body's colliders are always simulated: the zone falls with it
        var rb = bone.GetComponent<Rigidbody>()!;
        rb.isKinematic = false;
        Assert.False(zone.queryOnly);
        host.RunFor(0.5f);
        Assert.True(bone.position.Y < 0f);
        rb.isKinematic = true;
        Assert.True(zone.queryOnly);
        P.queryOnlyLayers = 0;
        Assert.False(zone.queryOnly);
        zone.enabled = false;
        Assert.False(P.Raycast(new Vector3(0, bone.position.Y + 0.2f, 0), Vector3.UnitZ, out _, 100f, 256));
    }

    [Fact]
    public void Many_moving_zones_are_found_as_a_test_of_each_collider_finds_them()
    {
        // the tree is refitted and rebuilt as the zones wander: the nearest hit must match testing them all
        var host = Host();
        var r = new System.Random(3);
        var zones = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("z" + i) { layer = 8 };
            go.transform.position = new Vector3(r.Next(-20, 20), r.Next(0, 4), r.Next(-20, 20));
            if (i % 2 == 0) go.AddComponent<SphereCollider>().radius = 0.3f;
            else go.AddComponent<CapsuleCollider>().radius = 0.2f;
            zones.Add(go.GetComponent<Collider>()!);
        }
        host.Step(1);
        var hits = new List<RaycastHit>();
        int found = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var z in zones)
                z.transform.position += new Vector3((float)r.NextDouble() - 0.5f, 0, (float)r.NextDouble() - 0.5f) * (frame < 20 ? 0.3f : 3f);
            if (frame % 7 == 3) Object.Destroy(zones[frame].gameObject);
            host.Step(1);
            for (int k = 0; k < 20; k++)
            {
                var o = new Vector3((float)r.NextDouble() * 60 - 30, (float)r.NextDouble() * 4, -30);
                var d = Vector3.Normalize(new Vector3((float)r.NextDouble() - 0.5f, 0, 1));
                RaycastHit best = default; best.distance = float.PositiveInfinity;
                hits.Clear();
                foreach (var z in zones)
                    if (z && z.Raycast(new Ray(o, d), out var h, 80f)) { hits.Add(h); if (h.distance < best.distance) best = h; }
                bool any = P.Raycast(o, d, out var got, 80f, 256);
                Assert.Equal(hits.Count > 0, any);
                var all = P.RaycastAll(o, d, 80f, 256);
                Assert.Equal(hits.Count, all.Length);
                if (!any) continue;
                found++;
                // (a ray grazing a capsule gets its distance ill-conditioned: compare loosely)
                Assert.Equal(best.distance, got.distance, 0.01f);
                Assert.Equal(best.distance, all[0].distance, 0.01f);
            }
        }
        Assert.True(found > 50, $"only {found} rays hit");
    }

    [Fact]
    public void A_kinematic_body_with_only_query_only_colliders_follows_its_transform_and_moves()
    {
        var host = Host();
        var (root, bone, _) = Rig(new Vector3(0, 0, 5));
        var rb = bone.GetComponent<Rigidbody>()!;
        host.Step(1);
        root.transform.position = new Vector3(2, 0, 5);
        Assert.Equal(new Vector3(2, 1, 5), rb.position, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(2, 1, 5), rb.worldCenterOfMass - Vector3.Transform(rb.centerOfMass, rb.rotation), new Vec3Comparer(1e-4f));
        rb.MovePosition(new Vector3(3, 1, 5));
        host.Step(1);
        Assert.Equal(new Vector3(3, 1, 5), bone.position, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(3, 1, 5), rb.position, new Vec3Comparer(1e-4f));
        Assert.True(P.Raycast(new Vector3(3, 1.2f, 0), Vector3.UnitZ, out var h, 100f, 256));
        Assert.Equal(4.8f, h.distance, 3);
        // a joint hanging a ball from it follows it as it moves
        var ball = Fx.Sphere(new Vector3(3, 0, 5), 0.1f, layer: 3, body: true);
        var j = ball.AddComponent<HingeJoint>();
        j.connectedBody = rb;
        host.Step(1);
        root.transform.position = new Vector3(0, 0, 5);
        bone.localPosition = new Vector3(0, 1, 0);
        host.RunFor(1f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), ball.transform.position) < 0.2f, $"{ball.transform.position}");
    }
}

internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    readonly float tol;
    public Vec3Comparer(float tol) { this.tol = tol; }
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    public int GetHashCode(Vector3 v) => 0;
}

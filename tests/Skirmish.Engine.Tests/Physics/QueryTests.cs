/*
 * Places boxes, spheres and a terrain ramp at known spots and checks rays, sweeps and overlaps
 * against distances worked out by hand. Each test makes its host, adds colliders through Fx, steps
 * once and then asks. None of the objects has a Rigidbody, so nothing falls and each stays exactly
 * where it was put. A layer mask has bit n set to include layer n, so 256 means layer 8.
 */
namespace Skirmish.Engine.Tests.Physics;

using P = Skirmish.Engine.Physics;

public class QueryTests
{
    [Fact]
    public void Raycast_returns_the_nearest_hit_with_point_normal_distance_and_collider()
    {
        var host = new HeadlessHost();
        // A box of size 1 centred at z = 5 has its front face at 4.5; that half-metre offset is
        // behind most distances in these tests.
        var near = Fx.Box(new Vector3(0, 0, 5), Vector3.One);
        Fx.Box(new Vector3(0, 0, 10), Vector3.One);
        host.Step(1);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(near.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Equal(near.transform, hit.transform);
        // The range of 4 ends before the face at 4.5, and the next ray points away from both
        // boxes.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.False(P.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100f));
        // a ray that starts inside a collider does not hit that collider
        Assert.True(P.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var inside, 100f));
        // This 4.5 is measured from z = 5 to the far box's face at 9.5; the near box, which holds
        // the start, is passed over.
        Assert.Equal(4.5f, inside.distance, 3);
    }

    /// <summary>
    /// Negative masks are complements: ~n is -n - 1, so -2049 is ~2048 (all but layer 11) and -1793
    /// is ~(256 + 512 + 1024). The positive ones are sums, such as 5376 = 256 + 1024 + 4096.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]          // level only
    [InlineData(256, 8)]        // hit zones
    [InlineData(4096, 12)]      // vehicles
    [InlineData(4097, 0)]       // level and vehicles: the level box is nearer
    [InlineData(5376, 8)]       // 8, 10, 12
    [InlineData(66816, 8)]      // 8, 10, 16
    [InlineData(-2049, 0)]      // all but seat triggers
    [InlineData(-1793, 11)]     // all but 8, 9, 10: the seat trigger is in the way
    [InlineData(2048, 11)]      // seat triggers only
    public void Layer_masks_select_the_layers_they_name(int mask, int expectedLayer)
    {
        var host = new HeadlessHost();
        // along +z: a seat trigger (11) at 2, level (0) at 4, hit zone (8) at 6, ragdoll (10) at 8, vehicle (12) at 10, seated (16) at 12
        var t = Fx.Box(new Vector3(0, 0, 2), Vector3.One, layer: 11);
        t.GetComponent<BoxCollider>()!.isTrigger = true;
        Fx.Box(new Vector3(0, 0, 4), Vector3.One, layer: 0);
        Fx.Box(new Vector3(0, 0, 6), Vector3.One, layer: 8);
        Fx.Box(new Vector3(0, 0, 8), Vector3.One, layer: 10);
        Fx.Box(new Vector3(0, 0, 10), Vector3.One, layer: 12);
        Fx.Box(new Vector3(0, 0, 12), Vector3.One, layer: 16);
        // for the masks without layer 0, start past the level box
        float start = (mask & 1) == 0 && mask != 2048 ? 5f : 0f;
        host.Step(1);
        // Starting at 5 puts the ray behind the level box, which ends at 4.5, and before the hit
        // zone, which begins at 5.5. Mask 2048 keeps the start at 0 because its one box, at z = 2,
        // would otherwise lie behind the ray.
        Assert.True(P.Raycast(new Vector3(0, 0, start), Vector3.UnitZ, out var hit, 100f, mask));
        Assert.Equal(expectedLayer, hit.collider.gameObject.layer);
    }

    [Fact]
    public void Masks_exclude_what_they_leave_out()
    {
        var host = new HeadlessHost();
        var t = Fx.Box(new Vector3(0, 0, 2), Vector3.One, layer: 11);
        t.GetComponent<BoxCollider>()!.isTrigger = true;
        Fx.Box(new Vector3(0, 0, 6), Vector3.One, layer: 8);
        host.Step(1);
        // The trigger at z = 2 is nearer but its layer is masked out, so the ray goes on to the
        // box at 6.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h1, 100f, -2049));
        Assert.Equal(8, h1.collider.gameObject.layer);
        // Clearing bit 11 as well leaves out layers 8 to 11, and with them both boxes.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, -1793 & ~2048));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1));
        // triggers are seen by default, not when asked to ignore them
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h2, 100f, 2048));
        Assert.True(h2.collider.isTrigger);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 2048, QueryTriggerInteraction.Ignore));
        Assert.Equal(~(1 << 2), P.DefaultRaycastLayers);
    }

    [Fact]
    public void RaycastAll_and_the_buffer_variant_list_every_collider_by_distance()
    {
        var host = new HeadlessHost();
        for (int i = 1; i <= 5; i++) Fx.Box(new Vector3(0, 0, i * 3), Vector3.One);
        host.Step(1);
        var all = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(5, all.Length);
        // The front faces are at 2.5, 5.5, 8.5, 11.5 and 14.5, so this checks the order as well as
        // the values.
        for (int i = 0; i < 5; i++) Assert.Equal(i * 3 + 2.5f, all[i].distance, 3);
        var buf = new RaycastHit[3];
        // Five boxes lie on the ray but the buffer holds three: the result is the number written,
        // not the number found.
        Assert.Equal(3, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buf, 100f));
        Assert.Equal(2.5f, buf[0].distance, 3);
        // A range of 7 reaches the faces at 2.5 and 5.5 but not the one at 8.5. Only the first two
        // entries belong to this call.
        Assert.Equal(2, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buf, 7f));
        // A linecast ends at its second point: z = 3 is inside the first box, z = 2 is short of
        // its face at 2.5.
        Assert.True(P.Linecast(Vector3.Zero, new Vector3(0, 0, 3)));
        Assert.False(P.Linecast(Vector3.Zero, new Vector3(0, 0, 2)));
    }

    [Fact]
    public void Sphere_cast_stops_a_radius_short_and_passes_what_a_ray_would_miss()
    {
        var host = new HeadlessHost();
        // The box begins at x = 0.3, so a ray along x = 0 misses it, a sphere of radius 0.5
        // catches its edge and one of radius 0.2 passes by.
        var box = Fx.Box(new Vector3(0.8f, 0, 5), Vector3.One);
        host.Step(1);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(box.GetComponent<BoxCollider>(), hit.collider);
        Assert.InRange(hit.point.Z, 4.49f, 4.51f);
        // it touches the box's vertical edge at x = 0.3: the normal points from that edge to the centre
        Assert.True(Vector3.Distance(new Vector3(-0.6f, 0, -0.8f), hit.normal) < 0.02f, $"{hit.normal}");
        // The centre is 0.3 to the side of the edge, so it stops sqrt(0.5² - 0.3²) = 0.4 before z
        // = 4.5, at 4.1.
        Assert.Equal(4.5f - MathF.Sqrt(0.25f - 0.09f), hit.distance, 2);
        Assert.False(P.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 100f));
        Assert.Single(P.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 100f));
    }

    [Fact]
    public void Box_cast_respects_its_orientation()
    {
        var host = new HeadlessHost();
        // a thin box beside the path: a long flat box turned 90 degrees reaches it, unturned it passes by
        Fx.Box(new Vector3(1.5f, 0, 5), new Vector3(1, 1, 1));
        host.Step(1);
        // Half extents. Unturned, the box reaches 0.1 to the side and misses the obstacle, which
        // begins at x = 1; turned, it reaches 1.2, and its front is then 0.1 ahead of its centre,
        // giving a hit at about 4.4.
        var half = new Vector3(0.1f, 0.1f, 1.2f);
        Assert.False(P.BoxCast(Vector3.Zero, half, Vector3.UnitZ, out _, Quaternion.Identity, 20f));
        Assert.True(P.BoxCast(Vector3.Zero, half, Vector3.UnitZ, out var hit, Quat.AngleAxis(90, Vector3.UnitY), 20f));
        Assert.InRange(hit.distance, 4.3f, 4.5f);
        var buf = new RaycastHit[16];
        Assert.Equal(1, P.BoxCastNonAlloc(Vector3.Zero, half, Vector3.UnitZ, buf, Quat.AngleAxis(90, Vector3.UnitY), 20f));
    }

    [Fact]
    public void Overlaps_find_colliders_in_range_and_fill_a_full_buffer()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 6; i++) Fx.Sphere(new Vector3(i * 0.5f, 0, 0), 0.2f, layer: 8);
        Fx.Sphere(new Vector3(0, 0, 10), 0.2f, layer: 8);
        // Shares its place with the third sphere of the row but is on another layer, so only the
        // mask tells them apart: 7 without one, 6 with 256.
        Fx.Sphere(new Vector3(1, 0, 0), 0.2f, layer: 3);
        host.Step(1);
        Assert.Equal(7, P.OverlapSphere(new Vector3(1, 0, 0), 2f).Length);
        Assert.Equal(6, P.OverlapSphere(new Vector3(1, 0, 0), 2f, 256).Length);
        var buf = new Collider[4];
        // Six match, but the count stops at the buffer's length, and each slot must be filled.
        Assert.Equal(4, P.OverlapSphereNonAlloc(new Vector3(1, 0, 0), 2f, buf, 256));
        Assert.All(buf, c => Assert.NotNull(c));
        var one = new Collider[1];
        Assert.Equal(1, P.OverlapSphereNonAlloc(new Vector3(0, 0, 10), 0.5f, one, 5376));
        Assert.Equal(0, P.OverlapSphereNonAlloc(new Vector3(0, 0, 20), 0.5f, one, 5376));
        // an oriented box: long along x reaches the row, turned along z it does not
        Assert.Equal(6, P.OverlapBox(new Vector3(1.25f, 0, 0), new Vector3(1.5f, 0.1f, 0.1f), Quaternion.Identity, 256).Length);
        // Turned, the box is only 0.1 to each side along x, so it touches the sphere at 0 and not
        // the next, which begins at 0.3.
        Assert.Single(P.OverlapBox(Vector3.Zero, new Vector3(1.5f, 0.1f, 0.1f), Quat.AngleAxis(90, Vector3.UnitY), 256));
        Assert.True(P.CheckSphere(new Vector3(0, 0, 10), 0.3f));
        Assert.True(P.CheckCapsule(new Vector3(0, -1, 10), new Vector3(0, 1, 10), 0.1f));
        // One metre from the sphere's centre is more than the two radii together, 0.1 + 0.2.
        Assert.False(P.CheckCapsule(new Vector3(0, -1, 11), new Vector3(0, 1, 11), 0.1f));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit()
    {
        var host = new HeadlessHost();
        var a = Fx.Box(new Vector3(0, 0, 3), Vector3.One);
        var b = Fx.Box(new Vector3(0, 0, 6), Vector3.One);
        host.Step(1);
        // No step follows this change or the SetActive(false) below: queries must leave the
        // collider out at once.
        a.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f));
        Assert.Equal(b, h.collider.gameObject);
        b.SetActive(false);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        Object.Destroy(a);
        b.SetActive(true);
        // With the first box destroyed and the second active again, the nearest face is the
        // second's, at 5.5.
        host.Step(1);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f));
        Assert.Equal(5.5f, h.distance, 3);
    }

    [Fact]
    public void Moved_static_colliders_are_found_where_they_are_now()
    {
        var host = new HeadlessHost();
        var bone = Fx.Box(new Vector3(0, 0, 3), Vector3.One, layer: 8);
        host.Step(1);
        // A collider without a body is moved through its transform. A query still using the old
        // place would give 2.5, not 7.5.
        bone.transform.position = new Vector3(0, 0, 8);
        host.Step(1);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, 256));
        Assert.Equal(7.5f, h.distance, 3);
    }

    [Fact]
    public void Terrain_rays_and_sphere_casts_hit_the_heightfield_surface()
    {
        var host = new HeadlessHost();
        var t = Fx.Terrain(64f, 2f, (x, z) => 0.1f * x);   // a ramp rising toward +x
        host.Step(1);
        // The ramp is a plane, so heights between grid points are exact too: 0.1 × 10 = 1, which
        // makes the ray from 20 travel 19.
        Assert.Equal(1f, t.SampleHeight(new Vector3(10, 0, 3)), 3);
        Assert.True(P.Raycast(new Vector3(10, 20, 3), -Vector3.UnitY, out var hit, 100f, 1));
        Assert.Equal(t, hit.collider);
        Assert.Equal(19f, hit.distance, 3);
        // A surface y = 0.1x has its normal along (-0.1, 1, 0), leaning back down the slope.
        var n = Vector3.Normalize(new Vector3(-0.1f, 1, 0));
        Assert.True(Vector3.Distance(n, hit.normal) < 1e-3f);
        Assert.True(P.SphereCast(new Vector3(10, 20, 3), 0.5f, -Vector3.UnitY, out var sh, 100f, 1));
        // the sphere touches the plane where its centre is 0.5 m from it along the normal
        Assert.Equal(19f - 0.5f / n.Y, sh.distance, 2);
        Assert.Equal(1f, Vector3.Dot(sh.normal, n), 2);
        // a horizontal ray into the slope
        Assert.True(P.Raycast(new Vector3(-20, 0.5f, 0), Vector3.UnitX, out var h2, 100f, 1));
        // The ramp is at height 0.5 where x = 5, which is 25 from the start at -20.
        Assert.Equal(25f, h2.distance, 2);
        // from below the surface nothing is hit
        Assert.False(P.Raycast(new Vector3(10, 0, 3), Vector3.UnitY, out _, 100f, 1));
        // a box on the terrain is nearer than the ground below it
        Fx.Box(new Vector3(10, 5, 3), Vector3.One);
        host.Step(1);
        Assert.True(P.Raycast(new Vector3(10, 20, 3), -Vector3.UnitY, out var h3, 100f));
        // The box's top is at 5.5, so the ray from 20 stops after 14.5.
        Assert.Equal(14.5f, h3.distance, 3);
        // One hit for the box and one for the ground beneath it.
        Assert.Equal(2, P.RaycastAll(new Vector3(10, 20, 3), -Vector3.UnitY, 100f).Length);
    }
}

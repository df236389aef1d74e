/*
 * Drives a four-wheeled car and a walking CharacterController over flat ground, ramps, walls,
 * steps and ceilings. Car and Walker build the two subjects. The car is controlled by setting
 * wheel torques and steering through Drive and then running the host, while the walker advances
 * only by explicit Move calls, each covering about a sixtieth of a second. The checks read poses,
 * ground contact, collision flags and logged hits.
 */
namespace Skirmish.Engine.Tests.Physics;

public class VehicleCharacterTests
{
    /// <summary>
    /// The returned wheels are ordered front left, front right, rear left, rear right. Drive steers
    /// by that order, and SleepTests also uses this car.
    /// </summary>
    internal static (Rigidbody body, WheelCollider[] wheels) Car(Vector3 pos, float yawDeg = 0f)
    {
        var root = new GameObject("car") { layer = 12 };
        root.transform.position = pos;
        root.transform.rotation = Quat.AngleAxis(yawDeg, Vector3.UnitY);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        var hull = new GameObject("hull") { layer = 12 };
        hull.transform.SetParent(root.transform, false);
        hull.transform.localPosition = new Vector3(0, 0.3f, 0);
        hull.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        // Set explicitly, because the only box sits 0.3 above the root and would otherwise pull
        // the centre of mass up. A low centre helps the car stay upright in turns.
        rb.centerOfMass = new Vector3(0, -0.1f, 0);
        var wheels = new WheelCollider[4];
        int k = 0;
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = new GameObject("wheel" + k) { layer = 12 };
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.4f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
            wheels[k++] = wc;
        }
        return (rb, wheels);
    }

    /// <summary>
    /// Motor and brake go to all four wheels, but steering only to indices 0 and 1, the front pair.
    /// Every call overwrites all three inputs, so an argument of zero releases that control.
    /// </summary>
    static void Drive(WheelCollider[] w, float motor, float steer, float brake)
    {
        foreach (var wc in w) { wc.motorTorque = motor; wc.brakeTorque = brake; }
        w[0].steerAngle = w[1].steerAngle = steer;
    }

    [Fact]
    public void Car_rests_still_drives_straight_turns_and_stops_on_its_brakes()
    {
        var host = new HeadlessHost();
        Fx.Terrain(400f, 2f, (x, z) => 0f);
        var (rb, w) = Car(new Vector3(0, 1.2f, -100));
        host.RunFor(3f);
        // rests on its springs: wheels down, no drift, no jitter
        Assert.All(w, wc => Assert.True(wc.isGrounded));
        var rest = rb.transform.position;
        host.RunFor(1f);
        // The car has had three seconds to settle, so more than 1 cm of movement in the next
        // second means creep or jitter.
        Assert.True(Vector3.Distance(rest, rb.transform.position) < 0.01f, $"moved {Vector3.Distance(rest, rb.transform.position)}");
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.True(rb.transform.up.Y > 0.999f);

        Drive(w, 400f, 0f, 0f);
        host.RunFor(4f);
        var p = rb.transform.position;
        Assert.True(p.Z - rest.Z > 10f, $"drove {p.Z - rest.Z}");
        Assert.True(MathF.Abs(p.X - rest.X) < 0.5f, $"drifted {p.X - rest.X}");
        Assert.True(rb.velocity.Z > 3f);
        Assert.True(w[2].rpm > 30f, $"rpm {w[2].rpm}");

        Drive(w, 400f, 25f, 0f);
        float yaw0 = rb.transform.eulerAngles.Y;
        host.RunFor(2f);
        // Headings wrap at 360, so a plain subtraction could fail: from 350 to 15 degrees is a
        // turn of 25, not -335.
        float turned = Mathf.DeltaAngle(yaw0, rb.transform.eulerAngles.Y);
        Assert.True(turned > 20f, $"turned {turned}");       // positive steer turns toward +x
        Assert.True(rb.transform.up.Y > 0.95f, "stays upright");

        Drive(w, 0f, 0f, 3000f);
        host.RunFor(3f);
        Assert.True(rb.velocity.Length() < 0.2f, $"speed {rb.velocity.Length()}");
        w[0].GetWorldPose(out var wp, out _);
        Assert.True(wp.Y < rb.transform.position.Y, "wheel pose hangs below its mount");
    }

    [Fact]
    public void Car_climbs_a_slope_and_holds_on_it_with_brakes()
    {
        var host = new HeadlessHost();
        // flat, then a 15 degree ramp rising along +z from z = 0
        float tan = MathF.Tan(15f * Mathf.Deg2Rad);
        // The height is zero at z = 0 from both sides, so the ramp joins the flat without a step.
        // Ten metres along z it has risen about 2.7 m.
        Fx.Terrain(300f, 2f, (x, z) => z > 0 ? z * tan : 0f);
        var (rb, w) = Car(new Vector3(0, 1.2f, -20));
        host.RunFor(2f);
        Drive(w, 500f, 0f, 0f);
        host.RunFor(6f);
        Assert.True(rb.transform.position.Y > 3f, $"height {rb.transform.position.Y}");
        Drive(w, 0f, 0f, 5000f);
        host.RunFor(3f);
        // Measured after three seconds of braking, so the stopping distance does not count as
        // sliding.
        var p = rb.transform.position;
        host.RunFor(2f);
        Assert.True(Vector3.Distance(p, rb.transform.position) < 0.1f, $"slid {Vector3.Distance(p, rb.transform.position)}");
    }

    /// <summary>
    /// Collects the hits reported to the walker's object so that a test can search them after its
    /// moves.
    /// </summary>
    sealed class HitLog : Behaviour
    {
        public readonly List<ControllerColliderHit> hits = new();
        public override void OnControllerColliderHit(ControllerColliderHit hit) => hits.Add(hit);
    }

    /// <summary>
    /// With the centre at 0.9, half the height, the capsule's lowest point is the transform's
    /// position, so the tests can read position.Y as the height of the feet.
    /// </summary>
    static CharacterController Walker(Vector3 feet)
    {
        var go = new GameObject("walker") { layer = 9 };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0, 0.9f, 0);
        cc.stepOffset = 0.3f; cc.slopeLimit = 45f;
        return cc;
    }

    [Fact]
    public void Mover_walks_up_a_30_degree_slope_and_stays_on_it()
    {
        var host = new HeadlessHost();
        float tan = MathF.Tan(30f * Mathf.Deg2Rad);
        var t = Fx.Terrain(128f, 1f, (x, z) => z > 0 ? z * tan : 0f);
        var cc = Walker(new Vector3(0, 0.05f, -3));
        host.Step(1);
        for (int i = 0; i < 120; i++)
        {
            // Walks at 5 m/s with a constant downward part, which presses the walker onto the
            // slope and keeps the Below flag set.
            var f = cc.Move(new Vector3(0, -9.81f / 60f, 5f / 60f));
            // The first move is exempt because the walker starts 0.05 above the ground.
            Assert.True((f & CollisionFlags.Below) != 0 || i == 0, $"step {i}: {f}");
            float ground = t.SampleHeight(cc.transform.position);
            Assert.True(cc.transform.position.Y > ground - 0.05f, $"sank at {i}: {cc.transform.position.Y} vs {ground}");
        }
        Assert.True(cc.isGrounded);
        // walked about 10 m; roughly 7 of them on the slope
        Assert.True(cc.transform.position.Z > 5f, $"z {cc.transform.position.Z}");
        // A round capsule bottom touches a slope beside its lowest point: with radius 0.4 at 30
        // degrees the feet hover 0.4 · (1 / cos 30° - 1) ≈ 0.06 m above the ground line, well
        // within the 0.3 allowed.
        Assert.InRange(cc.transform.position.Y, cc.transform.position.Z * tan - 0.3f, cc.transform.position.Z * tan + 0.3f);
        Assert.True(cc.velocity.Z > 1f);
    }

    [Fact]
    public void Mover_slides_along_a_wall_and_reports_sides_and_the_hit()
    {
        var host = new HeadlessHost();
        Fx.Floor();
        var wall = Fx.Box(new Vector3(0, 1.5f, 2f), new Vector3(20, 3, 1));
        var cc = Walker(new Vector3(0, 0.01f, 0));
        var log = cc.gameObject.AddComponent<HitLog>();
        host.Step(1);
        CollisionFlags f = CollisionFlags.None;
        // The moves ask for 2 m sideways and 4 m forward in total, so the wall is met on the way
        // and the last flags describe a walker pressed against both wall and floor.
        for (int i = 0; i < 60; i++) f = cc.Move(new Vector3(2f, -0.5f, 4f) / 60f);
        Assert.True((f & CollisionFlags.Sides) != 0, $"{f}");
        Assert.True((f & CollisionFlags.Below) != 0, $"{f}");
        // The wall's near face is at 2 - 0.5 = 1.5, and the capsule's axis must stay its 0.4
        // radius in front of that, with 0.02 of slack.
        Assert.True(cc.transform.position.Z < 1.5f - 0.4f + 0.02f, $"through the wall: {cc.transform.position.Z}");
        Assert.True(cc.transform.position.X > 1.5f, "slid along it");
        Assert.Contains(log.hits, h => h.collider == wall.GetComponent<BoxCollider>() && h.normal.Z < -0.9f);
        Assert.Contains(log.hits, h => h.normal.Y > 0.9f);
    }

    /// <summary>
    /// The two heights lie on either side of the walker's step offset of 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Mover_climbs_a_step_below_its_step_offset_only(float stepHeight, bool climbs)
    {
        var host = new HeadlessHost();
        Fx.Floor();
        // Centred at half its height, the box stands on the floor, with its front face at z = 2.
        Fx.Box(new Vector3(0, stepHeight / 2f, 3f), new Vector3(4, stepHeight, 2));
        var cc = Walker(new Vector3(0, 0.01f, 0));
        host.Step(1);
        for (int i = 0; i < 90; i++) cc.Move(new Vector3(0, -0.2f, 3f) / 60f);
        if (climbs)
        {
            Assert.InRange(cc.transform.position.Y, stepHeight - 0.03f, stepHeight + 0.05f);
            Assert.True(cc.transform.position.Z > 2.5f);
        }
        else
        {
            Assert.True(cc.transform.position.Y < 0.05f);
            // Blocked by the face at z = 2, the axis stops one radius short, near 1.6.
            Assert.True(cc.transform.position.Z < 2f - 0.4f + 0.02f);
        }
    }

    [Fact]
    public void Mover_flags_above_when_rising_into_a_ceiling_and_none_in_free_air()
    {
        var host = new HeadlessHost();
        Fx.Box(new Vector3(0, 3f, 0), new Vector3(4, 0.2f, 4));
        var cc = Walker(new Vector3(0, 0.5f, 0));
        host.Step(1);
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0.1f, 0, 0)));
        Assert.False(cc.isGrounded);
        // The head starts at 0.5 + 1.8 = 2.3, so only 0.6 of the 2 m asked for is free.
        var f = cc.Move(new Vector3(0, 2f, 0));
        Assert.Equal(CollisionFlags.Above, f);
        // the head stops under the ceiling's lower face at 2.9
        Assert.InRange(cc.transform.position.Y + 1.8f, 2.85f, 2.9f);
        cc.radius = 0.3f; cc.height = 1.2f;
        Assert.Equal(0.3f, cc.radius);
        cc.enabled = false;
        // The ceiling is still within reach of this move, so the empty flags come from the
        // controller being disabled.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0, 2f, 0)));
    }
}

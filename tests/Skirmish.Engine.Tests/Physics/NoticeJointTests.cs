/*
 * Builds small scenes, runs them in a HeadlessHost and checks what the simulation reports and
 * where bodies end up: contact and trigger notices, pairs told to pass through each other, and
 * joints, drives and limits. Each test makes its host before it sets gravity, layer rules or
 * objects, then runs simulated time and reads transforms, hinge angles or the lists a Recorder has
 * filled. Expected ranges come from free-fall sums or from the geometry of the scene, with slack
 * for solver error.
 */
namespace Skirmish.Engine.Tests.Physics;

public class NoticeJointTests
{
    /// <summary>
    /// Keeps each notice its object receives, in order of arrival. The lists are never cleared, so
    /// Assert.Single on one proves exactly one notice since the start of the test.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<Collision> enters = new(), exits = new();
        public readonly List<Collider> triggerEnters = new(), triggerExits = new();
        public override void OnCollisionEnter(Collision c) => enters.Add(c);
        public override void OnCollisionExit(Collision c) => exits.Add(c);
        public override void OnTriggerEnter(Collider c) => triggerEnters.Add(c);
        public override void OnTriggerExit(Collider c) => triggerExits.Add(c);
    }

    [Fact]
    public void First_contact_notifies_both_objects_once_with_relative_velocity_and_contacts()
    {
        var host = new HeadlessHost();
        var floor = Fx.Floor();
        var fr = floor.AddComponent<Recorder>();
        var ball = Fx.Sphere(new Vector3(0, 2f, 0), 0.5f, body: true);
        var br = ball.AddComponent<Recorder>();
        // The fall takes about 0.55 s; for the rest of the 2 s the ball lies on the floor, and
        // that lasting contact must not add further enter notices.
        host.RunFor(2f);
        Assert.Single(br.enters);
        Assert.Single(fr.enters);
        var c = br.enters[0];
        Assert.Equal(floor.GetComponent<BoxCollider>(), c.collider);
        // fell about 1.5 m: about 5.4 m/s at impact
        Assert.InRange(c.relativeVelocity.Length(), 4.5f, 6f);
        Assert.True(c.contactCount >= 1);
        var p = c.GetContact(0);
        // The floor box is 1 m high with its centre at -0.5, so its top, where they touch, is at
        // height 0.
        Assert.InRange(p.point.Y, -0.05f, 0.05f);
        // the ball's contact normal points out of the floor, into the ball
        Assert.True(p.normal.Y > 0.9f, $"{p.normal}");
        // Each side gets the contact from its own view: the floor's normal is reversed, and its
        // collider is the ball's.
        Assert.True(fr.enters[0].GetContact(0).normal.Y < -0.9f);
        Assert.Equal(ball.GetComponent<SphereCollider>(), fr.enters[0].collider);
        // A velocity change of 8 m/s lifts the ball about 2.8 m in 0.5 s (8 × 0.5 - 4.9 × 0.25),
        // so it is still in the air and has left the floor just once.
        ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        host.RunFor(0.5f);
        Assert.Single(br.exits);
    }

    [Fact]
    public void Ground_contacts_on_terrain_hold_bodies_and_notify()
    {
        var host = new HeadlessHost();
        // The steepest slope is about 0.1 (0.05 along x, at most 0.3 × 0.3 = 0.09 along z), so a
        // contact normal stays close to straight up and the 0.9 below holds anywhere on it.
        var t = Fx.Terrain(64f, 2f, (x, z) => 0.05f * x + 0.3f * MathF.Sin(z * 0.3f));
        var box = Fx.Box(new Vector3(3, 4, 2), new Vector3(1, 1, 1), body: true);
        var ball = Fx.Sphere(new Vector3(-3, 4, 2), 0.5f, body: true);
        var r = box.AddComponent<Recorder>();
        host.RunFor(4f);
        // Sampled under the place where the box ended, since it may have slid on the slope. Its
        // half height is 0.5; the band around that allows for tilt and uneven ground.
        float g = t.SampleHeight(box.transform.position);
        Assert.InRange(box.transform.position.Y - g, 0.35f, 0.75f);
        Assert.Single(r.enters);
        Assert.Equal(t, r.enters[0].collider);
        Assert.True(r.enters[0].GetContact(0).normal.Y > 0.9f);
        float gb = t.SampleHeight(ball.transform.position);
        Assert.InRange(ball.transform.position.Y - gb, 0.4f, 0.6f);
    }

    [Fact]
    public void Triggers_report_enter_and_exit_and_do_not_block()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        // The zone spans z = 4 to 6, so a ball of radius 0.3 enters with its centre at 3.7 and is
        // clear of it at 6.3. At a steady 5 m/s it would get to z = 15 in 3 s.
        var zone = Fx.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2), layer: 11);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zr = zone.AddComponent<Recorder>();
        var ball = Fx.Sphere(Vector3.Zero, 0.3f, body: true);
        var br = ball.AddComponent<Recorder>();
        host.Step(1);
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 5);
        host.RunFor(3f);
        Assert.True(ball.transform.position.Z > 12f, "passed through");
        Assert.Single(zr.triggerEnters);
        Assert.Single(zr.triggerExits);
        Assert.Equal(ball.GetComponent<SphereCollider>(), zr.triggerEnters[0]);
        Assert.Single(br.triggerEnters);
        // An overlap with a trigger is reported through the trigger callbacks on both objects, and
        // not as a collision.
        Assert.Empty(br.enters);
    }

    [Fact]
    public void Layer_collision_matrix_and_ignored_pairs_let_bodies_pass()
    {
        var host = new HeadlessHost();
        // The engine has no layers of its own: the caller's matrix decides.
        Assert.False(Skirmish.Engine.Physics.GetIgnoreLayerCollision(8, 10));
        Skirmish.Engine.Physics.IgnoreLayerCollision(8, 10);
        var floorA = Fx.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer: 8);
        Fx.Box(new Vector3(10, -0.5f, 0), new Vector3(4, 1, 4), layer: 0);
        var a = Fx.Sphere(new Vector3(0, 2, 0), 0.5f, layer: 10, body: true);
        var b = Fx.Sphere(new Vector3(10, 2, 0), 0.5f, layer: 3, body: true);
        // Passing false asks for the pair to collide, so nothing is ignored yet, whichever of the
        // two objects named "box" is found.
        Skirmish.Engine.Physics.IgnoreCollision(b.GetComponent<Collider>()!, GameObject.Find("box")!.GetComponent<Collider>()!, false);
        Assert.True(Skirmish.Engine.Physics.GetIgnoreLayerCollision(8, 10));
        host.Step(1);
        // Fetches the second box, whose reference was not kept. The small sphere sits at its
        // centre, far from the other objects, so index 0 can only be that box.
        var other = Skirmish.Engine.Physics.OverlapSphere(new Vector3(10, -0.5f, 0), 0.1f)[0];
        Skirmish.Engine.Physics.IgnoreCollision(b.GetComponent<Collider>()!, other);
        host.RunFor(1.5f);
        // A ball held by its box would rest with its centre at 0.5, while 1.5 s of free fall takes
        // it about 11 m down; -1 tells the two apart.
        Assert.True(a.transform.position.Y < -1f, "ragdoll layer falls through a hit zone");
        Assert.True(b.transform.position.Y < -1f, "ignored pair falls through");
        Assert.NotNull(floorA);
    }

    [Fact]
    public void A_chain_of_jointed_bodies_holds_together_and_destroying_a_joint_frees_the_body()
    {
        var host = new HeadlessHost();
        Rigidbody? prev = null;
        var links = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("link" + i);
            // Link i spans x = i to i + 1, so its anchor at local x = -0.5 starts exactly on the
            // right end of the link before it.
            go.transform.position = new Vector3(0.5f + i, 10, 0);
            var cap = go.AddComponent<CapsuleCollider>();
            cap.direction = 0; cap.radius = 0.15f; cap.height = 1f;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 2f;
            var j = go.AddComponent<ConfigurableJoint>();
            // Null for the first link, which ties that joint to the world and gives the chain its
            // fixed end.
            j.connectedBody = prev;
            j.anchor = new Vector3(-0.5f, 0, 0);
            // Locks position only: the anchors must stay together while the links swing down.
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            prev = rb;
            links.Add(go);
        }
        host.RunFor(4f);
        // the chain hangs from its anchor at the world point (0, 10, 0): each link stays about 1 m from the last
        var firstJointWorld = links[0].transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(firstJointWorld, new Vector3(0, 10, 0)) < 0.05f, $"{firstJointWorld}");
        for (int i = 1; i < links.Count; i++)
        {
            var a = links[i - 1].transform.TransformPoint(new Vector3(0.5f, 0, 0));
            var b = links[i].transform.TransformPoint(new Vector3(-0.5f, 0, 0));
            Assert.True(Vector3.Distance(a, b) < 0.05f, $"link {i}: {Vector3.Distance(a, b)}");
        }
        // At full stretch the last link's centre is 5.5 m from the fixed end, so 6 m is the outer
        // bound; a height under 9 shows that the chain has swung down from its level start at 10.
        Assert.True(links[^1].transform.position.Y < 9f && Vector3.Distance(links[^1].transform.position, new Vector3(0, 10, 0)) < 6f, "hangs from its anchor");
        // This joint ties link 3 to link 2, so links 3 to 5 drop together. From rest they fall
        // about 4.9 m in 1 s, well past the 1 m gap asked for.
        Object.Destroy(links[3].GetComponent<ConfigurableJoint>()!);
        host.RunFor(1f);
        Assert.True(Vector3.Distance(links[2].transform.TransformPoint(new Vector3(0.5f, 0, 0)), links[3].transform.TransformPoint(new Vector3(-0.5f, 0, 0))) > 1f);
    }

    [Fact]
    public void A_joint_on_a_body_flung_out_of_bounds_is_left_unbuilt_and_the_step_goes_on()
    {
        var host = new HeadlessHost();
        var lost = Fx.Box(new Vector3(3f, 5f, 0f), new Vector3(0.4f, 0.4f, 1f), body: true);
        var ball = Fx.Sphere(new Vector3(0, 2f, 0), 0.5f, body: true);
        host.RunFor(0.1f);
        // The position is spoilt before the joint is added, so the joint has no usable pose to be
        // built from.
        lost.transform.position = new Vector3(float.NaN, 5f, 0f);
        var j = lost.AddComponent<ConfigurableJoint>();
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        host.RunFor(0.4f);
        // After 0.5 s in all the ball should be near 0.8; had the stepping stopped at 0.1 s it
        // would still be near 1.95.
        Assert.True(ball.transform.position.Y < 1.5f, "the rest of the world still falls");
    }

    /// <summary>A body the solver blows up (here: given a non-number speed) stops where it last stood.</summary>
    [Fact]
    public void A_runaway_body_comes_back_to_rest_where_it_last_stood()
    {
        float speed = float.NaN;
        var host = new HeadlessHost();
        var box = Fx.Box(new Vector3(3f, 5f, 0f), new Vector3(0.4f, 0.4f, 1f), body: true);
        host.RunFor(0.2f);
        var before = box.transform.position;
        box.GetComponent<Rigidbody>()!.velocity = new Vector3(speed, 0f, 0f);
        host.RunFor(0.05f);
        var p = box.transform.position;
        // One non-finite coordinate makes the whole sum non-finite, so a single check covers all
        // three.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z) && Vector3.Distance(p, before) < 1f, $"{before} -> {p}");
        // A comparison with NaN is false, so this fails on a NaN velocity too. The limit leaves
        // room for ordinary falling, about 2.5 m/s by now.
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 5f);
    }

    [Fact]
    public void Slerp_drive_turns_a_body_to_its_target_rotation()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var go = Fx.Box(new Vector3(0, 5, 0), new Vector3(0.4f, 0.4f, 1f), body: true);
        var j = go.AddComponent<ConfigurableJoint>();
        // Position is held and gravity is off, so the drive alone decides the pose. With no
        // connected body the turn is against the world, and the world rotation can be compared
        // with the target.
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.rotationDriveMode = RotationDriveMode.Slerp;
        j.slerpDrive = new JointDrive(1000f, 30f, 1e13f);
        j.axis = Vector3.UnitX; j.secondaryAxis = Vector3.UnitY;
        var target = Quat.AngleAxis(40, Vector3.UnitY);
        // The joint's frame is the body's own here; the drive's target is the inverse of the wished turn.
        j.targetRotation = Quaternion.Inverse(target);
        host.RunFor(3f);
        Assert.True(Quat.Angle(go.transform.rotation, target) < 2f, $"angle {Quat.Angle(go.transform.rotation, target)}");
    }

    [Fact]
    public void Hinge_spring_reaches_its_target_and_limits_hold()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var door = Fx.Box(new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f), body: true, mass: 10f);
        var h = door.AddComponent<HingeJoint>();
        // Puts the hinge on the door's left edge, at world x = 0.5 - 0.5 = 0.
        h.anchor = new Vector3(-0.5f, 0, 0);
        h.axis = Vector3.UnitY;
        h.useSpring = true;
        // The third value is the angle in degrees that the spring pulls to, checked below as 28 to
        // 32.
        h.spring = new JointSpring(200f, 20f, 30f);
        host.RunFor(4f);
        Assert.InRange(h.angle, 28f, 32f);
        // the hinge stays on its anchor
        Assert.True(Vector3.Distance(door.transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(0, 1, 0)) < 0.02f);

        var door2 = Fx.Box(new Vector3(10.5f, 1, 0), new Vector3(1, 2, 0.1f), body: true, mass: 10f);
        var h2 = door2.AddComponent<HingeJoint>();
        h2.anchor = new Vector3(-0.5f, 0, 0);
        h2.axis = Vector3.UnitY;
        h2.useLimits = true;
        h2.limits = new JointLimits(-20f, 25f);
        host.Step(1);
        // 3 rad/s is about 172° a second, so the door meets its 25° limit in about 0.15 s. The
        // range below allows a slight overshoot or a rebound.
        door2.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(0, 3, 0);
        host.RunFor(2f);
        Assert.InRange(h2.angle, 20f, 27f);
        // The same push the other way tests the lower limit of -20°.
        door2.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(0, -3, 0);
        host.RunFor(2f);
        Assert.InRange(h2.angle, -22f, -15f);
    }
}

/*
 * Checks how a Rigidbody answers gravity, forces, drag, torque, kinematic moves and direct edits
 * of its state. A test builds a HeadlessHost, spawns shapes through Fx, advances the world with
 * Step or RunFor, then reads velocity or transform back. The expected numbers assume sixty fixed
 * steps per second. Gravity is static and shared, so tests that need another value set it after
 * building the host and before stepping. Work that must recur on every fixed step goes through the
 * nested Pusher behaviour.
 */
namespace Skirmish.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The finite case may keep its capped speed, with 1 m/s of slack. The non-finite cases must
    /// end below 0.5 m/s, which still leaves room for one step of gravity (9.81 / 60 ≈ 0.16 m/s).
    /// </summary>
    [Theory]
    // a speed given to a body → its speed after a step, at most; whether the step blew up
    [InlineData(1e5f, PhysicsWorld.MAX_LINEAR_SPEED + 1f, false)]
    [InlineData(float.NaN, 0.5f, true)]
    [InlineData(float.PositiveInfinity, 0.5f, true)]
    public void A_runaway_body_is_held_to_a_top_speed_and_one_left_without_a_finite_state_goes_back_to_rest(float speed, float atMost, bool blownUp)
    {
        var host = new HeadlessHost();
        var ball = Fx.Sphere(new Vector3(0, 50, 0), 0.5f, body: true);
        host.Step();
        var rb = ball.GetComponent<Rigidbody>()!;
        // Taken after the first step and before the bad velocity goes in, so it is the last good
        // position, the one a blown-up body must return to exactly.
        var before = ball.transform.position;
        rb.velocity = new Vector3(speed, 0f, 0f);
        host.Step();
        // A NaN length fails this too, because every comparison with NaN is false.
        Assert.True(rb.velocity.Length() <= atMost, $"speed {rb.velocity.Length()}");
        Assert.True(float.IsFinite(ball.transform.position.X) && float.IsFinite(ball.transform.position.Y), $"at {ball.transform.position}");
        Assert.Equal(blownUp ? 1 : 0, host.runtime.physics.blownUpBodies);
        if (blownUp) Assert.Equal(before, ball.transform.position);
        // the world steps on
        host.Step(30);
        // Falling below the old height shows that the body is simulated again after its reset, not
        // frozen in place.
        Assert.True(float.IsFinite(ball.transform.position.Y) && ball.transform.position.Y < before.Y);
    }

    [Fact]
    public void Body_falls_under_gravity_and_rests_on_a_static_box()
    {
        var host = new HeadlessHost();
        Fx.Floor();
        var box = Fx.Box(new Vector3(0, 3, 0), Vector3.One, body: true);
        host.Step(10);
        // Ten steps are a sixth of a second, in which free fall covers about 0.14 to 0.15 m, just
        // past the 0.1 m asked for.
        Assert.True(box.transform.position.Y < 3f - 0.1f, "falls");
        host.RunFor(3f);
        // The centre of a one-metre box rests half a metre above the surface. The range allows
        // slight sinking or a small contact gap.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.56f);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Gravity_is_settable_and_useGravity_switches_it_off()
    {
        var host = new HeadlessHost();
        // Other tests in this class overwrite this static and do not put it back, so the default
        // has to be in place again once a host is built.
        Assert.Equal(new Vector3(0, -9.81f, 0), Skirmish.Engine.Physics.gravity);
        var a = Fx.Sphere(new Vector3(0, 10, 0), 0.5f, body: true);
        var b = Fx.Sphere(new Vector3(5, 10, 0), 0.5f, body: true);
        b.GetComponent<Rigidbody>()!.useGravity = false;
        Skirmish.Engine.Physics.gravity = new Vector3(0, -20f, 0);
        // At 20 m/s² one step adds a third of a metre per second, so the range of 0.5 around -10
        // tolerates one step more or less.
        host.RunFor(0.5f);
        // v = g t after about half a second of fixed steps
        Assert.InRange(a.GetComponent<Rigidbody>()!.velocity.Y, -10.5f, -9.5f);
        Assert.Equal(10f, b.transform.position.Y, 3);
    }

    [Fact]
    public void Impulse_divides_by_mass_and_velocity_change_ignores_it()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        // The spheres stand ten metres apart so that no contact can alter the speeds being
        // compared.
        var light = Fx.Sphere(new Vector3(0, 0, 0), 0.5f, body: true, mass: 1f).GetComponent<Rigidbody>()!;
        var heavy = Fx.Sphere(new Vector3(10, 0, 0), 0.5f, body: true, mass: 4f).GetComponent<Rigidbody>()!;
        var lightV = Fx.Sphere(new Vector3(20, 0, 0), 0.5f, body: true, mass: 1f).GetComponent<Rigidbody>()!;
        var heavyV = Fx.Sphere(new Vector3(30, 0, 0), 0.5f, body: true, mass: 4f).GetComponent<Rigidbody>()!;
        host.Step(1);
        light.AddForce(new Vector3(0, 0, 8), ForceMode.Impulse);
        heavy.AddForce(new Vector3(0, 0, 8), ForceMode.Impulse);
        lightV.AddForce(new Vector3(0, 0, 8), ForceMode.VelocityChange);
        heavyV.AddForce(new Vector3(0, 0, 8), ForceMode.VelocityChange);
        host.Step(1);
        // An impulse of 8 gives 8 / 1 = 8 m/s to the light body and 8 / 4 = 2 m/s to the heavy
        // one, while a velocity change gives 8 m/s to both.
        Assert.Equal(8f, light.velocity.Z, 2);
        Assert.Equal(2f, heavy.velocity.Z, 2);
        Assert.Equal(8f, lightV.velocity.Z, 2);
        Assert.Equal(8f, heavyV.velocity.Z, 2);
    }

    [Fact]
    public void Force_and_acceleration_modes_act_over_a_second()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var f = Fx.Sphere(Vector3.Zero, 0.5f, body: true, mass: 2f).GetComponent<Rigidbody>()!;
        var a = Fx.Sphere(new Vector3(5, 0, 0), 0.5f, body: true, mass: 2f).GetComponent<Rigidbody>()!;
        var go = new GameObject("pusher");
        var p = go.AddComponent<Pusher>();
        // A continuous force has to be applied again on each fixed step, so it is issued from
        // FixedUpdate. The first call names no mode and relies on the default being a
        // mass-dependent force.
        p.action = () => { f.AddForce(new Vector3(4, 0, 0)); a.AddForce(new Vector3(4, 0, 0), ForceMode.Acceleration); };
        host.RunFor(1f);
        // F/m = 2 m/s², a = 4 m/s², for about one second of steps
        Assert.InRange(f.velocity.X, 1.8f, 2.1f);
        Assert.InRange(a.velocity.X, 3.6f, 4.1f);
    }

    [Fact]
    public void Drag_slows_a_moving_body()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var free = Fx.Sphere(Vector3.Zero, 0.5f, body: true).GetComponent<Rigidbody>()!;
        var dragged = Fx.Sphere(new Vector3(5, 0, 0), 0.5f, body: true).GetComponent<Rigidbody>()!;
        // Only this body gets drag. The other one must keep its 10 m/s to two decimals, which also
        // requires the default drag to leave speed alone.
        dragged.drag = 2f;
        host.Step(1);
        free.velocity = new Vector3(0, 0, 10);
        dragged.velocity = new Vector3(0, 0, 10);
        host.RunFor(1f);
        Assert.Equal(10f, free.velocity.Z, 2);
        // v·(1 + 2·dt)^-60 ≈ 10·e^-2 after one second
        Assert.InRange(dragged.velocity.Z, 1.2f, 1.5f);
    }

    [Fact]
    public void Torque_about_up_turns_forward_toward_right_like_a_positive_angle()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var rb = Fx.Box(Vector3.Zero, Vector3.One, body: true).GetComponent<Rigidbody>()!;
        // Any angular drag would slow the spin during the ten steps and make the turned angle fall
        // short of the expected one.
        rb.angularDrag = 0f;
        host.Step(1);
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        host.Step(10);
        var fwd = rb.transform.forward;
        Assert.True(fwd.X > 0.1f, $"forward {fwd}");
        // One radian per second for ten steps is 1/6 rad, about 9.5 degrees, which gives forward
        // an x of sin(1/6) ≈ 0.166.
        var expected = Quat.AngleAxis(Mathf.Rad2Deg * 10f / 60f, Vector3.UnitY) * Vector3.UnitZ;
        Assert.True(Vector3.Distance(fwd, expected) < 0.02f, $"{fwd} vs {expected}");
    }

    [Fact]
    public void Force_at_an_off_centre_point_spins_the_body_and_local_force_follows_rotation()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var rb = Fx.Box(Vector3.Zero, Vector3.One, body: true).GetComponent<Rigidbody>()!;
        // Turned 90 degrees about y, this body has its local +z along world +x, so the relative
        // push must show up in X and leave Z at zero.
        var rb2 = Fx.Box(new Vector3(10, 0, 0), Vector3.One, body: true, rot: Quat.AngleAxis(90, Vector3.UnitY)).GetComponent<Rigidbody>()!;
        host.Step(1);
        // a push along +z at the +x side turns +z toward -x: negative rotation about y
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        rb2.AddRelativeForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        host.Step(1);
        // The torque impulse is (0.5, 0, 0) × (0, 0, 1) = (0, -0.5, 0). A solid unit cube of mass
        // 1 has an inertia of 1/6, giving about -3 rad/s, so the bound checks direction and rough
        // size only.
        Assert.True(rb.angularVelocity.Y < -0.5f, $"{rb.angularVelocity}");
        Assert.Equal(1f, rb.velocity.Z, 2);
        Assert.Equal(2f, rb2.velocity.X, 2);
        Assert.Equal(0f, rb2.velocity.Z, 2);
    }

    [Fact]
    public void Max_angular_velocity_clamps_spin()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var rb = Fx.Sphere(Vector3.Zero, 0.5f, body: true).GetComponent<Rigidbody>()!;
        rb.maxAngularVelocity = 3f;
        host.Step(1);
        // Asks for 50 rad/s against a limit of 3. The bound below adds 0.001 for rounding.
        rb.AddTorque(new Vector3(0, 50, 0), ForceMode.VelocityChange);
        host.Step(2);
        Assert.True(rb.angularVelocity.Length() <= 3.001f);
    }

    [Fact]
    public void Kinematic_moves_reach_their_target_and_push_bodies()
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var pusher = Fx.Box(Vector3.Zero, Vector3.One, body: true).GetComponent<Rigidbody>()!;
        pusher.isKinematic = true;
        // The ball's near side is at z = 0.7 and the box face at 0.5, so they start 0.2 m apart
        // and the ball moves only once the box reaches it.
        var ball = Fx.Sphere(new Vector3(0, 0, 1.2f), 0.5f, body: true).GetComponent<Rigidbody>()!;
        var go = new GameObject("mover");
        var p = go.AddComponent<Pusher>();
        float z = 0f;
        // Each fixed step moves the target on by 0.05 m, or 3 m/s, and yaws it ten degrees per
        // metre. The captured z still holds the last target after the run, so the pose can be
        // compared with it.
        p.action = () => { z += 0.05f; pusher.MovePosition(new Vector3(0, 0, z)); pusher.MoveRotation(Quat.AngleAxis(z * 10f, Vector3.UnitY)); };
        host.RunFor(1f);
        Assert.Equal(z, pusher.transform.position.Z, 3);
        Assert.True(Quat.Angle(pusher.rotation, Quat.AngleAxis(z * 10f, Vector3.UnitY)) < 0.1f);
        Assert.True(ball.transform.position.Z > 1.2f + 0.5f, $"ball {ball.transform.position}");
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_sleep_wake_work()
    {
        var host = new HeadlessHost();
        Fx.Floor();
        var rb = Fx.Box(new Vector3(0, 0.5f, 0), Vector3.One, body: true).GetComponent<Rigidbody>()!;
        host.RunFor(0.5f);
        // Writes the transform, not the body. One step later the body must be at the new place,
        // having fallen only about 3 mm.
        rb.transform.position = new Vector3(5, 4, 5);
        host.Step(1);
        Assert.InRange(rb.transform.position.Y, 3.8f, 4.01f);
        Assert.InRange(rb.position.X, 4.99f, 5.01f);
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void Centre_of_mass_is_the_volume_centre_of_a_compound_and_can_be_set()
    {
        var host = new HeadlessHost();
        var root = new GameObject("car");
        root.transform.position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        var a = new GameObject("a"); a.transform.SetParent(root.transform, false); a.transform.localPosition = new Vector3(-1, 0, 0);
        a.AddComponent<BoxCollider>();
        var b = new GameObject("b"); b.transform.SetParent(root.transform, false); b.transform.localPosition = new Vector3(1, 0, 0);
        b.AddComponent<BoxCollider>();
        // Shares its place with the second box on purpose: three equal volumes at x = -1, 1 and 1
        // average to 1/3, so overlapping volume counts twice.
        var c = new GameObject("c"); c.transform.SetParent(root.transform, false); c.transform.localPosition = new Vector3(1, 0, 0);
        c.AddComponent<BoxCollider>();
        host.Step(1);
        Assert.Equal(rb, a.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(1f / 3f, rb.centerOfMass.X, 3);
        rb.centerOfMass = new Vector3(0, -0.5f, 0);
        host.Step(1);
        // The centre of mass is set in the body's local space, so the world value must equal that
        // point passed through the root's transform.
        Assert.Equal(root.transform.TransformPoint(new Vector3(0, -0.5f, 0)).Y, rb.worldCenterOfMass.Y, 3);
    }

    /// <summary>
    /// Runs a test's delegate inside the fixed step, so forces and kinematic targets are issued
    /// once per step. With no action set it does nothing.
    /// </summary>
    sealed class Pusher : Behaviour
    {
        public System.Action? action;
        public override void FixedUpdate() => action?.Invoke();
    }
}

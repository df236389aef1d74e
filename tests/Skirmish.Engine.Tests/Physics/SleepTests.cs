/*
 * Exercises the sleep state through IsSleeping, awakeBodyCount and exact positions. Each test
 * first runs the world long enough for its bodies to settle, then either leaves them alone or
 * disturbs them by force, impact, joint target or wheel torque. Crate and DrivenPair build the
 * shared setups, and the parked car comes from VehicleCharacterTests.
 */
namespace Skirmish.Engine.Tests.Physics;

/// <summary>Bodies that come to rest fall asleep, stay where they are, and wake when something needs them.</summary>
public class SleepTests
{
    /// <summary>
    /// A unit cube, so on ground at height zero its centre rests at y = 0.5.
    /// </summary>
    static Rigidbody Crate(Vector3 at, float mass = 20f) => Fx.Box(at, Vector3.One, body: true, mass: mass).GetComponent<Rigidbody>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_settled_crate_sleeps_still_on_a_floor_or_terrain(bool terrain)
    {
        var host = new HeadlessHost();
        if (terrain) Fx.Terrain(64f, 2f, (x, z) => 0f); else Fx.Floor();
        var rb = Crate(new Vector3(0, 2f, 0));
        rb.angularDrag = 0.05f;
        host.RunFor(4f);
        Assert.True(rb.IsSleeping());
        Assert.Equal(0, host.runtime.physics.awakeBodyCount);
        Assert.Equal(Vector3.Zero, rb.velocity);
        var rest = rb.transform.position;
        host.RunFor(1f);
        // Exact equality is intended: a sleeping body must not creep at all.
        Assert.Equal(rest, rb.transform.position);
        Assert.Equal(0.5f, rest.Y, 0.05f);
    }

    [Fact]
    public void A_sleeping_crate_wakes_on_a_force_and_on_a_crate_landing_on_it()
    {
        var host = new HeadlessHost();
        Fx.Floor();
        var pushed = Crate(new Vector3(-5f, 0.5f, 0));
        var below = Crate(new Vector3(5f, 0.5f, 0));
        host.RunFor(3f);
        Assert.True(pushed.IsSleeping() && below.IsSleeping());

        // 200 / 20 kg is a 10 m/s kick, ample to slide the crate more than a metre in half a
        // second.
        pushed.AddForce(new Vector3(200f, 0f, 0f), ForceMode.Impulse);
        host.RunFor(0.5f);
        Assert.True(pushed.transform.position.X > -4f, $"pushed crate at {pushed.transform.position.X}");

        // Its underside starts at 2.5 and the crate below tops out at 1, so it falls 1.5 m in
        // about 0.55 s and lands within the second.
        Crate(new Vector3(5.3f, 3f, 0));
        host.RunFor(1f);
        Assert.False(below.IsSleeping());
    }

    static (Rigidbody upper, ConfigurableJoint joint) DrivenPair()
    {
        Fx.Floor();
        var lower = Crate(new Vector3(0, 0.5f, 0), 10f);
        var upper = Crate(new Vector3(0, 1.6f, 0), 5f);
        var j = upper.gameObject.AddComponent<ConfigurableJoint>();
        j.connectedBody = lower;
        // The anchor lies at 1.6 - 0.55 = 1.05, midway in the 0.1 m gap between the boxes, so they
        // hang together by the joint and not by contact.
        j.anchor = new Vector3(0, -0.55f, 0);
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.rotationDriveMode = RotationDriveMode.Slerp;
        j.slerpDrive = new JointDrive(700f, 3f, 1e13f);
        return (upper, j);
    }

    [Fact]
    public void A_driven_joint_lets_its_bodies_sleep_and_wakes_them_when_its_target_moves()
    {
        var host = new HeadlessHost();
        var (upper, joint) = DrivenPair();
        host.RunFor(4f);
        Assert.True(upper.IsSleeping(), "a pose held by the drive is a rest");

        // Nothing touches the body itself; changing the joint's target alone has to wake it.
        joint.targetRotation = Quat.Euler(0f, 0f, 30f);
        host.RunFor(1f);
        Assert.False(upper.IsSleeping());
        // the drive turned the upper box toward the new target
        Assert.True(Vector3.Angle(upper.transform.up, Vector3.UnitY) > 10f, $"tilt {Vector3.Angle(upper.transform.up, Vector3.UnitY)}");
    }

    [Fact]
    public void A_body_joining_the_world_elsewhere_leaves_a_sleeping_jointed_pair_asleep()
    {
        var host = new HeadlessHost();
        var (upper, _) = DrivenPair();
        host.RunFor(4f);
        Assert.True(upper.IsSleeping());
        // Far from the pair, so any waking would come from the world gaining a body, not from
        // contact.
        Crate(new Vector3(20f, 0.5f, 0f));
        host.RunFor(0.5f);
        Assert.True(upper.IsSleeping());
    }

    [Fact]
    public void A_parked_car_sleeps_on_its_springs_and_the_throttle_wakes_it()
    {
        var host = new HeadlessHost();
        Fx.Terrain(400f, 2f, (x, z) => 0f);
        var (rb, wheels) = VehicleCharacterTests.Car(new Vector3(0, 1.2f, 0));
        host.RunFor(4f);
        Assert.True(rb.IsSleeping());
        Assert.All(wheels, w => Assert.True(w.isGrounded));
        // Only the wheels are changed, so torque on a WheelCollider must wake the body it belongs
        // to.
        foreach (var w in wheels) w.motorTorque = 400f;
        host.RunFor(2f);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Z > 1f, $"drove {rb.transform.position.Z}");
    }
}

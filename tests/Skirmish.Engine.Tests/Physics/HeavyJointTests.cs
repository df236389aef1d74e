namespace Skirmish.Engine.Tests.Physics;

/// <summary>
/// Joints between bodies of a tonne and more (a tank's turret on its ring, its gun on the trunnions): they
/// hold as firmly as between light bodies, a ring joint turns only about its one free axis, and a body whose
/// centre of mass moves after its joint was built stays on the joint's anchor.
/// </summary>
public sealed class HeavyJointTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => Skirmish.Engine.Physics.gravity = new Vector3(0f, -9.81f, 0f);

    [Fact]
    public void A_hinge_between_heavy_bodies_carries_one_with_the_other_about_the_axes_it_does_not_free()
    {
        Skirmish.Engine.Physics.gravity = Vector3.Zero;
        var turret = Fx.Box(new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 3f), body: true, mass: 2000f);
        var gun = Fx.Box(new Vector3(0f, 5.5f, 3.5f), new Vector3(0.25f, 0.25f, 4f), body: true, mass: 400f);
        var hinge = gun.AddComponent<HingeJoint>();
        hinge.connectedBody = turret.GetComponent<Rigidbody>();
        hinge.anchor = new Vector3(0f, 0f, -2f);
        hinge.axis = Vector3.UnitX;
        host.RunFor(0.2f);
        // Swing the turret round: the gun, free only to pitch, has to turn with it at once.
        turret.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(0f, 1f, 0f);
        host.RunFor(0.1f);
        var a = turret.GetComponent<Rigidbody>()!.angularVelocity.Y;
        var b = gun.GetComponent<Rigidbody>()!.angularVelocity.Y;
        Assert.True(a > 0.1f);
        Assert.True(MathF.Abs(a - b) < 0.05f * a, $"turret {a}, gun {b}");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(turret.transform.eulerAngles.Y, gun.transform.eulerAngles.Y)) < 1f);
    }

    [Fact]
    public void A_ring_joint_locked_but_about_z_turns_only_about_z_where_its_drive_sends_it()
    {
        var ringBase = Fx.Box(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 6f));
        var turret = Fx.Box(new Vector3(0f, 1.5f, 0f), new Vector3(2f, 0.8f, 3f), body: true, mass: 2000f);
        var ring = turret.AddComponent<ConfigurableJoint>();
        ring.anchor = new Vector3(0f, -0.4f, 0f);
        // x across, z = axis × secondary straight up.
        ring.axis = Vector3.UnitX;
        ring.secondaryAxis = -Vector3.UnitZ;
        ring.xMotion = ring.yMotion = ring.zMotion = ConfigurableJointMotion.Locked;
        ring.angularXMotion = ring.angularYMotion = ConfigurableJointMotion.Locked;
        ring.angularZMotion = ConfigurableJointMotion.Free;
        ring.rotationDriveMode = RotationDriveMode.Slerp;
        ring.slerpDrive = new JointDrive(300000f, 50000f, 1000000f);
        // The drive turns the body against its target: 30° less about up is 30° to the right.
        ring.targetRotation = Quat.Euler(0f, 0f, -30f);
        // A shove off the ring's axis: the joint must not give way to it.
        turret.GetComponent<Rigidbody>()!.AddTorque(new Vector3(20000f, 0f, 20000f), ForceMode.Impulse);
        host.RunFor(3f);
        var e = turret.transform.eulerAngles;
        Assert.Equal(30f, e.Y, 0);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, e.X)) < 1f && MathF.Abs(Mathf.DeltaAngle(0f, e.Z)) < 1f, $"tilted {e}");
        Assert.True(Vector3.Distance(new Vector3(0f, 1.5f, 0f), turret.transform.position) < 0.02f);
        Assert.NotNull(ringBase);
    }

    [Fact]
    public void A_body_whose_centre_of_mass_moves_after_its_joint_was_built_stays_on_the_anchor()
    {
        var hull = Fx.Box(new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 6f), body: true, mass: 20000f);
        Fx.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var turret = Fx.Box(new Vector3(0f, 1.9f, 0f), new Vector3(2f, 0.8f, 3f), body: true, mass: 2000f);
        var ring = turret.AddComponent<ConfigurableJoint>();
        ring.connectedBody = hull.GetComponent<Rigidbody>();
        ring.xMotion = ring.yMotion = ring.zMotion = ConfigurableJointMotion.Locked;
        ring.angularXMotion = ring.angularYMotion = ring.angularZMotion = ConfigurableJointMotion.Locked;
        host.RunFor(0.2f);
        // The hull's mass centre is lowered once the joint exists (as a tank lowers its own when it first runs).
        hull.GetComponent<Rigidbody>()!.centerOfMass -= Vector3.UnitY * 0.6f;
        host.RunFor(1f);
        var local = hull.transform.InverseTransformPoint(turret.transform.position);
        Assert.True(MathF.Abs(local.Y - 0.9f) < 0.02f, $"turret at {local} on the hull");
    }
}

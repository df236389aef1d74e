using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Ragdoll;

/// <summary>
/// A limb jointed to a fixed parent, its joint frame given by a table of axes: setting the target as a
/// wished local rotation makes the joint's drive turn the limb to that local rotation.
/// </summary>
public sealed class JointTargetTests : IDisposable
{
    readonly HeadlessHost host = new();

    public JointTargetTests() => Physics.gravity = Vector3.Zero;

    public void Dispose() => Physics.gravity = new Vector3(0f, -9.81f, 0f);

    (Transform limb, ConfigurableJoint joint) Limb(Vector3 axis, Vector3 secondaryAxis, Quaternion start)
    {
        var parent = new GameObject("Upper");
        parent.transform.position = new Vector3(0f, 5f, 0f);
        parent.transform.rotation = Quat.Euler(0f, 30f, 10f);
        parent.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        parent.AddComponent<Rigidbody>().isKinematic = true;

        var go = new GameObject("Lower");
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0f, -0.6f, 0f);
        go.transform.localRotation = start;
        go.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.5f, 0.3f);
        go.AddComponent<Rigidbody>().mass = 2f;
        var j = go.AddComponent<ConfigurableJoint>();
        j.connectedBody = parent.GetComponent<Rigidbody>();
        j.axis = axis;
        j.secondaryAxis = secondaryAxis;
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.rotationDriveMode = RotationDriveMode.Slerp;
        j.slerpDrive = new JointDrive(1000f, 30f, 1e13f);
        go.SetActive(true);
        host.Step();
        return (go.transform, j);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]     // the joint frame is the limb's own
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]     // primary axis z
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]     // primary axis y
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]     // secondary axis z
    [InlineData(0.6f, 0.8f, 0f, 0f, 0f, 1f)] // a slanted primary axis
    public void The_drive_turns_the_limb_to_the_wished_local_rotation(float ax, float ay, float az, float sx, float sy, float sz)
    {
        var start = Quat.Euler(10f, -20f, 5f);
        var (limb, joint) = Limb(new Vector3(ax, ay, az), new Vector3(sx, sy, sz), start);
        var wished = Quat.Euler(-40f, 15f, 50f);
        joint.SetTargetRotationLocal(wished, start);
        host.RunFor(3f);
        Assert.True(Quat.Angle(wished, limb.localRotation) < 2f, $"the limb is {Quat.Angle(wished, limb.localRotation):F1} degrees off the wished rotation");

        // Wishing the rotation it started with brings it back there.
        joint.SetTargetRotationLocal(start, start);
        host.RunFor(3f);
        Assert.True(Quat.Angle(start, limb.localRotation) < 2f, $"the limb is {Quat.Angle(start, limb.localRotation):F1} degrees off its start");
    }
}

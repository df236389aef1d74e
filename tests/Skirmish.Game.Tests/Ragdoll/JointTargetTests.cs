using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Ragdoll;

public sealed class JointTargetTests
{
    static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 0.9999f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void JointFrameAlignedWithTheBodyGivesTheInverseChange()
    {
        // axis x, secondary y: the joint frame is the body's own frame.
        var start = Quat.Euler(10, 20, 30);
        var target = Quat.Euler(-40, 5, 60);
        var q = ConfigurableJointExtensions.TargetRotation(Vector3.UnitX, Vector3.UnitY, target, start);
        AssertSameRotation(Quaternion.Inverse(target) * start, q);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]   // primary axis z
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]   // primary axis y
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]   // secondary axis z
    [InlineData(0.6f, 0.8f, 0f, 0f, 0f, 1f)]
    public void TwistAboutThePrimaryAxisBecomesATwistAboutJointX(float ax, float ay, float az, float sx, float sy, float sz)
    {
        var axis = new Vector3(ax, ay, az);
        var secondary = new Vector3(sx, sy, sz);
        var q = ConfigurableJointExtensions.TargetRotation(axis, secondary, Quat.AngleAxis(30f, axis), Quaternion.Identity);
        AssertSameRotation(Quat.AngleAxis(-30f, Vector3.UnitX), q);
        // A turn about the secondary axis is a turn about the joint's y.
        var q2 = ConfigurableJointExtensions.TargetRotation(axis, secondary, Quat.AngleAxis(25f, secondary), Quaternion.Identity);
        AssertSameRotation(Quat.AngleAxis(-25f, Vector3.UnitY), q2);
    }

    [Fact]
    public void TargetEqualToStartIsNoDrive()
    {
        var start = Quat.Euler(33, -70, 12);
        var q = ConfigurableJointExtensions.TargetRotation(new Vector3(0, 0, 1), new Vector3(1, 0, 0), start, start);
        AssertSameRotation(Quaternion.Identity, q);
    }
}

namespace Skirmish.Game.Soldiers;

/// <summary>Drive targets for configurable joints given as wished local rotations.</summary>
public static class ConfigurableJointExtensions
{
    public const string WORLD_SPACE_ERROR =
        "SetTargetRotationLocal should not be used with joints that are configured in world space. For world space joints, use SetTargetRotation.";

    /// <summary>
    /// Sets the joint's target so that it drives its body's local rotation towards
    /// <paramref name="targetLocalRotation"/>, where <paramref name="startLocalRotation"/> is the local rotation
    /// the body had when the joint was set up.
    /// </summary>
    public static void SetTargetRotationLocal(this ConfigurableJoint joint, Quaternion targetLocalRotation, Quaternion startLocalRotation)
    {
        if (joint.configuredInWorldSpace) Log.Write(WORLD_SPACE_ERROR);
        joint.targetRotation = TargetRotation(joint.axis, joint.secondaryAxis, targetLocalRotation, startLocalRotation);
    }

    /// <summary>
    /// The target in the joint's own frame (x along <paramref name="axis"/>, y towards the secondary axis):
    /// the change from start to target, expressed in that frame and inverted, as the drive expects it.
    /// </summary>
    public static Quaternion TargetRotation(Vector3 axis, Vector3 secondaryAxis, Quaternion target, Quaternion start)
    {
        var right = axis;
        var forward = Vector3.Cross(axis, secondaryAxis).normalized;
        var up = Vector3.Cross(forward, right).normalized;
        var w = Quat.LookRotation(forward, up);
        return Quaternion.Inverse(w) * Quaternion.Inverse(target) * start * w;
    }
}

namespace Skirmish.Engine;

/// <summary>
/// Evaluates every enabled animator after Update: its pose graph writes the bones, then the IK pass calls
/// OnAnimatorIK(0) on the behaviours of the animator's object and applies the look-at they set.
/// </summary>
public sealed partial class AnimationSystem
{
    readonly Runtime runtime;
    readonly List<Animator> animators = new();

    internal AnimationSystem(Runtime runtime) { this.runtime = runtime; }

    public int animatorCount => animators.Count;

    internal void Register(Animator a) { if (a.registryIndex < 0) { a.registryIndex = 0; animators.Add(a); } }
    internal void Unregister(Animator a) { if (a.registryIndex >= 0) { a.registryIndex = -1; animators.Remove(a); } }

    internal void Evaluate(float dt)
    {
        // Animators may be switched off by events or IK callbacks; walk a snapshot.
        int n = animators.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Animator>.Shared.Rent(n);
        animators.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = snapshot[i];
                if (!a.live || a.destroyed || !a.ShouldAnimate()) continue;
                EvaluateOne(a, dt);
            }
        }
        finally { System.Buffers.ArrayPool<Animator>.Shared.Return(snapshot, true); }
    }

    internal void EvaluateOne(Animator a, float dt)
    {
        runtime.Guard(a, () => a.EvaluateController(dt));
        a.ClearLookAt();
        foreach (var c in a.gameObject.components.ToArray())
            if (c is Behaviour b && b.live && !b.destroyed && b is not Animator)
                runtime.Guard(b, () => b.OnAnimatorIK(0));
        if (a.lookWeight > 0f) runtime.Guard(a, () => LookAt.Apply(a));
    }
}

/// <summary>The look-at solver: turns chest and spine (body weight) and neck and head (head weight) toward a point.</summary>
public static class LookAt
{
    internal static void Apply(Animator a)
    {
        float w = a.lookWeight;
        var target = a.lookAtPosition;
        var spine = a.GetBoneTransform(HumanBodyBones.Spine);
        var chest = a.GetBoneTransform(HumanBodyBones.Chest);
        var neck = a.GetBoneTransform(HumanBodyBones.Neck);
        var head = a.GetBoneTransform(HumanBodyBones.Head);
        float maxAngle = 180f * (1f - a.lookClamp * 0.5f);
        float body = w * a.lookBody;
        if (body > 0f)
        {
            // Yaw about world up, then pitch, shared between spine and chest.
            var top = chest ?? spine;
            if (top != null)
            {
                TurnToward(spine, top, target, body * 0.4f, maxAngle, yawOnly: true);
                TurnToward(chest, top, target, body * 0.6f / MathF.Max(1e-3f, 1f - body * 0.4f), maxAngle, yawOnly: true);
                TurnToward(chest ?? spine, top, target, body * 0.5f, maxAngle * 0.5f, yawOnly: false);
            }
        }
        float hw = w * a.lookHead;
        if (hw > 0f && head != null)
        {
            var dir0 = target - head.position;
            float a0 = Vector3.Angle(head.forward, dir0);
            float goal = MathF.Min(a0, maxAngle) * hw;
            if (neck != null) TurnToward(neck, head, target, hw * 0.3f, maxAngle, yawOnly: false);
            // The head takes what the neck left, so the total turn is exactly the weighted share.
            float now = Vector3.Angle(head.forward, target - head.position);
            float remaining = a0 - goal;
            float frac = now > 1e-4f ? Mathf.Clamp01(1f - remaining / now) : 0f;
            TurnToward(head, head, target, frac, 180f, yawOnly: false);
        }
    }

    /// <summary>Rotates bone so that the forward axis of probe turns toward target by a fraction of the way.</summary>
    static void TurnToward(Transform? bone, Transform probe, Vector3 target, float fraction, float maxAngle, bool yawOnly)
    {
        if (bone == null || fraction <= 0f) return;
        var fwd = probe.forward;
        var dir = target - probe.position;
        if (yawOnly) { fwd.Y = 0; dir.Y = 0; }
        if (fwd.LengthSquared() < 1e-8f || dir.LengthSquared() < 1e-8f) return;
        var full = Quat.FromToRotation(fwd, dir);
        float ang = Quat.Angle(Quaternion.Identity, full);
        if (ang > maxAngle) full = Quaternion.Slerp(Quaternion.Identity, full, maxAngle / ang);
        var part = Quaternion.Slerp(Quaternion.Identity, full, Mathf.Clamp01(fraction));
        bone.rotation = Quaternion.Normalize(part * bone.rotation);
    }
}

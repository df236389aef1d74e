using Skirmish.Content.Soldier;
using Skirmish.Game;
using B = Skirmish.Engine.HumanBodyBones;

namespace Skirmish.Content;

/// <summary>
/// A soldier body with its active ragdoll and nothing else (no controller, weapons or hit zones): the
/// animated body of <see cref="SoldierRig"/> and a twin of it whose main bones are capsules on configurable
/// joints. Used by the ragdoll demo scene and the ragdoll benchmark.
/// </summary>
public static class DemoSoldier
{
    /// <summary>The jointed bones: parent body (none for the hips), capsule along the bone (metres, + is down the limb), radius, mass, twist and swing limits.</summary>
    static readonly (B bone, B parent, float from, float to, float radius, float mass, float twist, float swing)[] BODIES =
    {
        (B.Hips, B.LastBone, 0f, 0f, 0.13f, 12f, 0f, 0f),
        (B.Spine, B.Hips, -0.06f, -0.50f, 0.13f, 18f, 20f, 30f),
        (B.Head, B.Spine, -0.05f, -0.24f, 0.11f, 5f, 40f, 40f),
        (B.LeftUpperArm, B.Spine, 0.03f, 0.27f, 0.055f, 2.5f, 60f, 90f),
        (B.RightUpperArm, B.Spine, 0.03f, 0.27f, 0.055f, 2.5f, 60f, 90f),
        (B.LeftLowerArm, B.LeftUpperArm, 0.03f, 0.33f, 0.05f, 2f, 10f, 90f),
        (B.RightLowerArm, B.RightUpperArm, 0.03f, 0.33f, 0.05f, 2f, 10f, 90f),
        (B.LeftUpperLeg, B.Hips, 0.05f, 0.40f, 0.075f, 8f, 20f, 70f),
        (B.RightUpperLeg, B.Hips, 0.05f, 0.40f, 0.075f, 8f, 20f, 70f),
        (B.LeftLowerLeg, B.LeftUpperLeg, 0.03f, 0.45f, 0.065f, 4.5f, 5f, 80f),
        (B.RightLowerLeg, B.RightUpperLeg, 0.03f, 0.45f, 0.065f, 4.5f, 5f, 80f),
    };

    public static int BodyCount => BODIES.Length;

    /// <summary>Builds the soldier (asleep while it is put together, then awake) at position, facing yaw degrees.</summary>
    public static ActiveRaggy Build(Vector3 position, float yaw, Color tint, string name = "Demo soldier")
    {
        var soldier = new GameObject(name);
        soldier.SetActive(false);
        soldier.transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        var animated = SoldierRig.Build(soldier.transform, tint, out _, out _);
        animated.name = "Animated";
        var ragdoll = SoldierRig.Build(soldier.transform, tint, out var ragdollAnimator, out _);
        ragdoll.name = "Ragdoll";
        // The twin is moved by physics only.
        Object.DestroyImmediate(ragdollAnimator);

        var bones = new Dictionary<B, Transform>();
        foreach (var t in ragdoll.GetComponentsInChildren<Transform>(true))
            if (Enum.TryParse<B>(t.gameObject.name, out var b)) bones[b] = t;

        var colliders = new List<Collider>();
        foreach (var (bone, parent, from, to, radius, mass, twist, swing) in BODIES)
        {
            var go = bones[bone].gameObject;
            go.layer = Layers.RAGDOLL;
            var body = go.AddComponent<Rigidbody>();
            body.mass = mass;
            var cap = go.AddComponent<CapsuleCollider>();
            if (bone == B.Hips)
            {
                // Across the pelvis, along the bone's right axis.
                cap.direction = 1;
                cap.height = 0.34f;
            }
            else
            {
                // Along the bone: its +x runs down the limb, -x up the torso.
                cap.direction = 0;
                cap.center = new Vector3((from + to) / 2f, 0f, 0f);
                cap.height = MathF.Abs(to - from) + 2f * radius;
            }
            cap.radius = radius;
            colliders.Add(cap);
            if (parent == B.LastBone) continue;
            var j = go.AddComponent<ConfigurableJoint>();
            j.connectedBody = bones[parent].GetComponent<Rigidbody>();
            j.axis = Vector3.UnitX;
            j.secondaryAxis = Vector3.UnitY;
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.angularXMotion = ConfigurableJointMotion.Limited;
            j.lowAngularXLimit = new SoftJointLimit { limit = -twist };
            j.highAngularXLimit = new SoftJointLimit { limit = twist };
            j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
            j.angularYLimit = new SoftJointLimit { limit = swing };
            j.angularZLimit = new SoftJointLimit { limit = swing };
        }
        // Limbs pass through each other rather than fight over the few spots where the low-poly parts overlap.
        for (int i = 0; i < colliders.Count; i++)
            for (int k = i + 1; k < colliders.Count; k++)
                Physics.IgnoreCollision(colliders[i], colliders[k]);

        var raggy = ActiveRaggy.Prepare(soldier, animated, ragdoll);
        raggy.autoDisableColliders = true;
        soldier.SetActive(true);
        return raggy;
    }
}

/*
 * Builds two parallel skeletons under one soldier object: plain transforms below an Animator, and
 * rigid capsules linked by joints. The constructor walks the Skeleton table once, making both
 * copies of a bone per row and filling the dictionaries through which A and R look bones up. The
 * tree stays inactive until the constructor's last statement, after ActiveRaggy has been prepared
 * or merely added. Floor is separate, so a test that needs ground calls it itself.
 */
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Ragdoll;

/// <summary>
/// A small soldier for the ragdoll tests: an animated skeleton (hips, spine, chest, neck, head, two legs)
/// and its ragdoll twin of capsules on configurable joints, on a floor whose top is at height 0. Bones
/// keep the identity rotation of the soldier, so along is +y, forward +z and right +x.
/// </summary>
public sealed class RagdollRig
{
    public readonly GameObject soldier, animated, ragdoll;
    public readonly ActiveRaggy raggy;
    public readonly Dictionary<HumanBodyBones, Transform> animatedBones = new(), ragdollBones = new();
    public readonly MeshRenderer bodyRenderer;
    public readonly BoxCollider hitbox;

    /// <summary>
    /// Parents must stand before their children, because the constructor looks each parent up in
    /// dictionaries it is still filling. LastBone as parent marks the root. The sign of length says
    /// which way the capsule extends from the bone: up for the spine, down for the legs.
    /// </summary>
    static readonly (HumanBodyBones bone, HumanBodyBones parent, Vector3 offset, float length)[] Skeleton =
    {
        (HumanBodyBones.Hips, HumanBodyBones.LastBone, new(0f, 1.0f, 0f), 0.15f),
        (HumanBodyBones.Spine, HumanBodyBones.Hips, new(0f, 0.15f, 0f), 0.2f),
        (HumanBodyBones.Chest, HumanBodyBones.Spine, new(0f, 0.2f, 0f), 0.25f),
        (HumanBodyBones.Neck, HumanBodyBones.Chest, new(0f, 0.25f, 0f), 0.1f),
        (HumanBodyBones.Head, HumanBodyBones.Neck, new(0f, 0.1f, 0f), 0.2f),
        (HumanBodyBones.LeftUpperLeg, HumanBodyBones.Hips, new(-0.1f, -0.05f, 0f), -0.45f),
        (HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftUpperLeg, new(0f, -0.45f, 0f), -0.45f),
        (HumanBodyBones.RightUpperLeg, HumanBodyBones.Hips, new(0.1f, -0.05f, 0f), -0.45f),
        (HumanBodyBones.RightLowerLeg, HumanBodyBones.RightUpperLeg, new(0f, -0.45f, 0f), -0.45f),
    };

    public static void Floor()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
    }

    public RagdollRig(Vector3 position, bool autoDisableColliders = true, bool prepare = true)
    {
        soldier = new GameObject("Soldier");
        // Everything is put together asleep, as a template would be, then brought to life at once.
        soldier.SetActive(false);
        soldier.transform.position = position;
        animated = new GameObject("Animated");
        animated.transform.SetParent(soldier.transform, false);
        animated.AddComponent<Animator>().cullingMode = AnimatorCullingMode.CullCompletely;
        ragdoll = new GameObject("Ragdoll");
        ragdoll.transform.SetParent(soldier.transform, false);

        foreach (var (bone, parent, offset, length) in Skeleton)
        {
            var a = new GameObject(bone.ToString());
            a.transform.SetParent(parent == HumanBodyBones.LastBone ? animated.transform : animatedBones[parent], false);
            a.transform.localPosition = offset;
            animatedBones[bone] = a.transform;

            var r = new GameObject(bone.ToString()) { layer = Layers.RAGDOLL };
            r.transform.SetParent(parent == HumanBodyBones.LastBone ? ragdoll.transform : ragdollBones[parent], false);
            r.transform.localPosition = offset;
            ragdollBones[bone] = r.transform;
            var body = r.AddComponent<Rigidbody>();
            // The nine bodies weigh 10 + 8 * 4 = 42 together.
            body.mass = bone == HumanBodyBones.Hips ? 10f : 4f;
            var cap = r.AddComponent<CapsuleCollider>();
            cap.direction = 1;
            cap.radius = bone is HumanBodyBones.Hips or HumanBodyBones.Chest ? 0.14f : 0.07f;
            // Keeps the capsule longer than its two round ends. The hips ask for 0.15 but get 2 *
            // 0.14 + 0.01 = 0.29, while a leg keeps its 0.45.
            cap.height = MathF.Max(MathF.Abs(length), cap.radius * 2f + 0.01f);
            // Half the signed length, so a leg's capsule is centred at -0.225 and hangs below its
            // joint.
            cap.center = new Vector3(0f, length / 2f, 0f);
            if (parent != HumanBodyBones.LastBone)
            {
                var j = r.AddComponent<ConfigurableJoint>();
                j.connectedBody = ragdollBones[parent].GetComponent<Rigidbody>();
                j.axis = Vector3.UnitX;
                j.secondaryAxis = Vector3.UnitY;
                // With translation locked, a child bone stays attached to its parent and can only
                // rotate about the joint.
                j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            }
        }
        // Renderer and hitbox go on the animated skeleton only; the ragdoll twin has just its
        // capsules, on their own layer.
        bodyRenderer = animatedBones[HumanBodyBones.Chest].gameObject.AddComponent<MeshRenderer>();
        hitbox = animatedBones[HumanBodyBones.Head].gameObject.AddComponent<BoxCollider>();
        hitbox.size = new Vector3(0.2f, 0.2f, 0.2f);
        animatedBones[HumanBodyBones.Head].gameObject.layer = Layers.HITBOX;

        // Without prepare the component is added bare, and neither the axis configuration nor the
        // autoDisableColliders argument is applied.
        if (prepare)
        {
            raggy = ActiveRaggy.Prepare(soldier, animated, ragdoll);
            raggy.configuration = new ActiveRaggy.Configuration
            {
                alongAxis = ActiveRaggy.SignedAxis.Y,
                forwardAxis = ActiveRaggy.SignedAxis.Z,
                rightAxis = ActiveRaggy.SignedAxis.X,
            };
            raggy.autoDisableColliders = autoDisableColliders;
        }
        else raggy = soldier.AddComponent<ActiveRaggy>();
        soldier.SetActive(true);
    }

    public Transform R(HumanBodyBones b) => ragdollBones[b];
    public Transform A(HumanBodyBones b) => animatedBones[b];
}

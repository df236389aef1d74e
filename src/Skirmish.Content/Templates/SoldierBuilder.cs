using Skirmish.Content.Soldier;
using B = Skirmish.Engine.HumanBodyBones;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Content.Templates;

/// <summary>
/// Puts a soldier together under a given object: the animated body of the soldier rig with hit zones on
/// layer 8, and its ragdoll twin (the same bones in the same order, rigid bodies, colliders on layer 10,
/// configurable joints with limits) with a body mesh of its own; an eye node in both heads; the weapon
/// node in the right hand comes with the rig.
/// </summary>
public static class SoldierBuilder
{
    /// <summary>Height of the eyes above the feet in the rest pose.</summary>
    public const float EYE_HEIGHT = 1.68f;
    public const float HEAD_MULTIPLIER = 2.5f;

    /// <summary>What was built, for the template to wire components to.</summary>
    public sealed class Parts
    {
        public GameObject body = null!, ragdoll = null!;
        public Animator animator = null!;
        public SkinnedMeshRenderer bodyRenderer = null!, ragdollRenderer = null!;
        public Transform[] bones = null!, ragdollBones = null!;
        public Transform eye = null!, ragdollEye = null!, weaponHold = null!;
        /// <summary>The hit zone colliders of the animated body with their damage multipliers.</summary>
        public readonly List<(Collider collider, float multiplier)> hitZones = new();
        /// <summary>The ragdoll's colliders with the multipliers of the same zones.</summary>
        public readonly List<(Collider collider, float multiplier)> ragdollZones = new();
        public Rigidbody hips = null!, head = null!;
    }

    /// <summary>
    /// A zone of the body on a bone: its centre from the bone and its size, in body axes (x right, y up,
    /// z forward) at rest; what a hit there is worth; the segment's mass; and for the ragdoll, the cone
    /// its bone may swing in and the twist it allows about its own length, both in degrees.
    /// </summary>
    readonly record struct Zone(B bone, Vector3 center, Vector3 size, float multiplier, float mass, bool round, float swing, float twist);

    static readonly Zone[] ZONES =
    {
        new(B.Hips, new(0f, -0.03f, 0f), new(0.34f, 0.22f, 0.23f), 1f, 12f, false, 0f, 0f),
        new(B.Chest, new(0f, 0.02f, 0f), new(0.40f, 0.52f, 0.26f), 1f, 16f, false, 30f, 25f),
        new(B.Head, new(0f, 0.12f, 0.01f), new(0.27f, 0.32f, 0.29f), HEAD_MULTIPLIER, 5f, false, 40f, 45f),
        new(B.LeftUpperArm, new(0f, -0.14f, 0f), new(0.13f, 0.32f, 0.14f), 0.8f, 2.5f, true, 100f, 45f),
        new(B.RightUpperArm, new(0f, -0.14f, 0f), new(0.13f, 0.32f, 0.14f), 0.8f, 2.5f, true, 100f, 45f),
        new(B.LeftLowerArm, new(0f, -0.17f, 0.01f), new(0.11f, 0.38f, 0.11f), 0.7f, 2f, true, 110f, 10f),
        new(B.RightLowerArm, new(0f, -0.17f, 0.01f), new(0.11f, 0.38f, 0.11f), 0.7f, 2f, true, 110f, 10f),
        new(B.LeftUpperLeg, new(0f, -0.21f, 0f), new(0.16f, 0.46f, 0.18f), 0.8f, 8f, true, 70f, 20f),
        new(B.RightUpperLeg, new(0f, -0.21f, 0f), new(0.16f, 0.46f, 0.18f), 0.8f, 8f, true, 70f, 20f),
        new(B.LeftLowerLeg, new(0f, -0.22f, 0.03f), new(0.14f, 0.48f, 0.16f), 0.7f, 5f, true, 100f, 5f),
        new(B.RightLowerLeg, new(0f, -0.22f, 0.03f), new(0.14f, 0.48f, 0.16f), 0.7f, 5f, true, 100f, 5f),
    };

    /// <summary>The ragdoll segment each segment hangs from.</summary>
    static B ParentSegment(B b) => b switch
    {
        B.Chest => B.Hips,
        B.Head => B.Chest,
        B.LeftUpperArm or B.RightUpperArm => B.Chest,
        B.LeftLowerArm => B.LeftUpperArm,
        B.RightLowerArm => B.RightUpperArm,
        B.LeftUpperLeg or B.RightUpperLeg => B.Hips,
        B.LeftLowerLeg => B.LeftUpperLeg,
        B.RightLowerLeg => B.RightUpperLeg,
        _ => B.LastBone,
    };

    static Mesh? ragdollMesh;

    public static Parts Build(GameObject soldier, Color tint)
    {
        var p = new Parts();
        p.body = SoldierRig.Build(soldier.transform, tint, out p.animator, out p.bodyRenderer);
        p.animator.cullingMode = AnimatorCullingMode.AlwaysAnimate;
        p.bones = new Transform[(int)B.LastBone];
        for (int i = 0; i < p.bones.Length; i++) p.bones[i] = p.animator.GetBoneTransform((B)i)!;
        p.weaponHold = p.bones[(int)B.RightHand].Find("WeaponHold")!;

        p.ragdoll = new GameObject("Ragdoll");
        p.ragdoll.transform.SetParent(soldier.transform, false);
        var armature = new GameObject("Armature");
        armature.transform.SetParent(p.ragdoll.transform, false);
        p.ragdollBones = SoldierRig.BuildSkeleton(armature.transform);
        var mesh = new GameObject("BodyMesh");
        mesh.transform.SetParent(p.ragdoll.transform, false);
        p.ragdollRenderer = mesh.AddComponent<SkinnedMeshRenderer>();
        p.ragdollRenderer.sharedMesh = ragdollMesh ??= SoldierRig.BuildBodyMesh();
        p.ragdollRenderer.bones = p.ragdollBones;
        p.ragdollRenderer.rootBone = p.ragdollBones[(int)B.Hips];
        p.ragdollRenderer.sharedMaterial = new Material(tint) { name = "Soldier" };

        // The eye, in both skeletons at the same place in the tree so the twins stay paired.
        p.eye = Eye(p.bones[(int)B.Head]);
        p.ragdollEye = Eye(p.ragdollBones[(int)B.Head]);
        SoldierFace.Add(p.bones[(int)B.Head]);
        SoldierFace.Add(p.ragdollBones[(int)B.Head]);

        foreach (var z in ZONES) HitZone(p, z);
        foreach (var z in ZONES) RagdollSegment(p, z);
        foreach (var z in ZONES) RagdollJoint(p, z);
        p.hips = p.ragdollBones[(int)B.Hips].GetComponent<Rigidbody>()!;
        p.head = p.ragdollBones[(int)B.Head].GetComponent<Rigidbody>()!;
        // The ragdoll sleeps until the soldier falls over.
        p.ragdoll.SetActive(false);
        return p;
    }

    /// <summary>
    /// The soldier parts of <see cref="Build"/> with the game's components: the body (<see cref="Actor"/>),
    /// the active ragdoll over the two skeletons, the aim inverse kinematics on the animated body and a hit
    /// zone component on every collider of both skeletons, all answering to the soldier.
    /// </summary>
    public static Actor Soldier(GameObject soldier, Color tint, bool autoMove, out Parts parts)
    {
        parts = Build(soldier, tint);
        var actor = soldier.AddComponent<Actor>();
        parts.body.AddComponent<ActorIk>();
        var raggy = ActiveRaggy.Prepare(soldier, parts.body, parts.ragdoll);
        raggy.autoDisableColliders = true;
        foreach (var (collider, multiplier) in parts.hitZones.Concat(parts.ragdollZones))
        {
            var zone = collider.gameObject.AddComponent<Hitbox>();
            zone.parent = actor;
            zone.multiplier = multiplier;
        }
        actor.ragdoll = raggy;
        actor.animator = parts.animator;
        actor.autoMoveActor = autoMove;
        actor.hipRigidbody = parts.hips;
        actor.headRigidbody = parts.head;
        return actor;
    }

    static Transform Eye(Transform head)
    {
        var eye = new GameObject("Eye");
        eye.transform.SetParent(head, false);
        float above = EYE_HEIGHT - SoldierRig.RestPosition(B.Head).Y;
        eye.transform.localPosition = ToBone(new Vector3(0f, above, 0.09f));
        // The eye looks where the body faces: bone axes are the body's turned by the rig's bone frame.
        eye.transform.localRotation = Quaternion.Inverse(SoldierRig.BONE_FRAME);
        return eye.transform;
    }

    /// <summary>Body axes to a bone's own axes (bones are the body turned by the rig's bone frame at rest).</summary>
    static Vector3 ToBone(Vector3 v) => Vector3.Transform(v, Quaternion.Inverse(SoldierRig.BONE_FRAME));

    /// <summary>Extents along the bone's own axes: its x runs along the body's vertical, its y along the body's x.</summary>
    static Vector3 SizeInBone(Vector3 s) => new(s.Y, s.X, s.Z);

    static void HitZone(Parts p, Zone z)
    {
        var bone = p.bones[(int)z.bone].gameObject;
        bone.layer = Layers.HITBOX;
        // A kinematic body of its own makes the zone follow the animated bone exactly.
        var rb = bone.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var c = bone.AddComponent<BoxCollider>();
        c.center = ToBone(z.center);
        c.size = SizeInBone(z.size);
        p.hitZones.Add((c, z.multiplier));
    }

    static void RagdollSegment(Parts p, Zone z)
    {
        var bone = p.ragdollBones[(int)z.bone].gameObject;
        bone.layer = Layers.RAGDOLL;
        var rb = bone.AddComponent<Rigidbody>();
        rb.mass = z.mass;
        rb.drag = 0.05f;
        rb.angularDrag = 0.5f;
        Collider c;
        if (z.round)
        {
            var cap = bone.AddComponent<CapsuleCollider>();
            cap.direction = 0;
            cap.center = ToBone(z.center);
            cap.radius = MathF.Min(z.size.X, z.size.Z) * 0.5f;
            cap.height = z.size.Y;
            c = cap;
        }
        else
        {
            var box = bone.AddComponent<BoxCollider>();
            box.center = ToBone(z.center);
            box.size = SizeInBone(z.size);
            c = box;
        }
        p.ragdollZones.Add((c, z.multiplier));
    }

    static void RagdollJoint(Parts p, Zone z)
    {
        var parent = ParentSegment(z.bone);
        if (parent == B.LastBone) return;
        var bone = p.ragdollBones[(int)z.bone].gameObject;
        var j = bone.AddComponent<ConfigurableJoint>();
        j.connectedBody = p.ragdollBones[(int)parent].GetComponent<Rigidbody>();
        j.anchor = Vector3.Zero;
        // The joint's main axis runs along the bone (the rig's bones point along their own x), so the
        // swing cone and the twist limits are about the limb itself.
        j.axis = Vector3.UnitX;
        j.secondaryAxis = Vector3.UnitZ;
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
        j.lowAngularXLimit = new SoftJointLimit(-z.twist);
        j.highAngularXLimit = new SoftJointLimit(z.twist);
        j.angularYLimit = new SoftJointLimit(z.swing);
        j.angularZLimit = new SoftJointLimit(z.swing);
        j.rotationDriveMode = RotationDriveMode.Slerp;
    }
}

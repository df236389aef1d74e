using Skirmish.Engine;
using B = Skirmish.Engine.HumanBodyBones;

namespace Skirmish.Content.Soldier;

/// <summary>
/// The soldier's humanoid skeleton and its low-poly body as one bone-driven mesh (one draw per soldier).
/// Bones are named after <see cref="HumanBodyBones"/>. Every bone's local axes are the body's axes turned
/// by <see cref="BONE_FRAME"/>: in the rest pose a bone's -x points up, +y right and +z forward, so the
/// spine runs along its negative x axis with z to the front (the ragdoll's default axis configuration).
/// Uniform parts are tinted by the material colour (the team colour); skin, boots and gear are not.
/// Under the right hand, "WeaponHold" is a node whose +z points along the held weapon and +y up.
/// </summary>
public static class SoldierRig
{
    public static readonly Quaternion BONE_FRAME = Quat.AngleAxis(-90f, Vector3.UnitZ);

    /// <summary>Bone, parent and offset from the parent in body axes (metres), in build order.</summary>
    static readonly (B bone, B parent, Vector3 offset)[] LAYOUT =
    {
        (B.Hips, B.LastBone, new(0f, 0.95f, 0f)),
        (B.Spine, B.Hips, new(0f, 0.10f, 0f)),
        (B.Chest, B.Spine, new(0f, 0.22f, 0f)),
        (B.Neck, B.Chest, new(0f, 0.24f, 0f)),
        (B.Head, B.Neck, new(0f, 0.09f, 0f)),
        (B.LeftShoulder, B.Chest, new(-0.07f, 0.19f, 0f)),
        (B.RightShoulder, B.Chest, new(0.07f, 0.19f, 0f)),
        (B.LeftUpperArm, B.LeftShoulder, new(-0.13f, 0f, 0f)),
        (B.RightUpperArm, B.RightShoulder, new(0.13f, 0f, 0f)),
        (B.LeftLowerArm, B.LeftUpperArm, new(0f, -0.29f, 0f)),
        (B.RightLowerArm, B.RightUpperArm, new(0f, -0.29f, 0f)),
        (B.LeftHand, B.LeftLowerArm, new(0f, -0.26f, 0f)),
        (B.RightHand, B.RightLowerArm, new(0f, -0.26f, 0f)),
        (B.LeftUpperLeg, B.Hips, new(-0.10f, -0.06f, 0f)),
        (B.RightUpperLeg, B.Hips, new(0.10f, -0.06f, 0f)),
        (B.LeftLowerLeg, B.LeftUpperLeg, new(0f, -0.42f, 0f)),
        (B.RightLowerLeg, B.RightUpperLeg, new(0f, -0.42f, 0f)),
        (B.LeftFoot, B.LeftLowerLeg, new(0f, -0.40f, 0f)),
        (B.RightFoot, B.RightLowerLeg, new(0f, -0.40f, 0f)),
    };

    /// <summary>Rest position of every bone relative to the rig root (body axes).</summary>
    public static Vector3 RestPosition(B bone)
    {
        var p = Vector3.Zero;
        for (var b = bone; b != B.LastBone;)
        {
            var e = Array.Find(LAYOUT, x => x.bone == b);
            p += e.offset; b = e.parent;
        }
        return p;
    }

    /// <summary>Builds the bone tree under parent; returns the bones indexed by <see cref="HumanBodyBones"/>.</summary>
    public static Transform[] BuildSkeleton(Transform parent)
    {
        var bones = new Transform[(int)B.LastBone];
        var inv = Quaternion.Inverse(BONE_FRAME);
        foreach (var (bone, par, off) in LAYOUT)
        {
            var go = new GameObject(Animator.BoneName(bone));
            var p = par == B.LastBone ? parent : bones[(int)par];
            go.transform.SetParent(p, false);
            if (par == B.LastBone) go.transform.SetLocalPositionAndRotation(off, BONE_FRAME);
            else go.transform.SetLocalPositionAndRotation(Vector3.Transform(off, inv), Quaternion.Identity);
            bones[(int)bone] = go.transform;
        }
        // The weapon node: at rest it points down the hanging arm with +y forward, so when the forearm is
        // raised level (the holding pose) the weapon's +z points ahead and +y up.
        var hold = new GameObject("WeaponHold");
        hold.transform.SetParent(bones[(int)B.RightHand], false);
        hold.transform.SetLocalPositionAndRotation(Vector3.Transform(new Vector3(0f, -0.06f, 0f), inv), inv * Quat.AngleAxis(90f, Vector3.UnitX));
        return bones;
    }

    static readonly Color SKIN = new(0.86f, 0.67f, 0.52f);
    static readonly Color BOOT = new(0.20f, 0.16f, 0.12f);
    static readonly Color GEAR = new(0.30f, 0.30f, 0.24f);

    /// <summary>The body mesh in the rest pose (rig-root space), one bone per part.</summary>
    public static Mesh BuildBodyMesh()
    {
        var b = new Mesh.Builder();
        void Part(B bone, Vector3 centerFromBone, Vector3 size, Color color, bool tinted)
        {
            b.bone = (int)bone; b.color = color; b.untinted = tinted ? 0f : 1f;
            b.Box(RestPosition(bone) + centerFromBone, size);
        }
        var uniform = new Color(0.80f, 0.80f, 0.80f);
        var trousers = new Color(0.62f, 0.62f, 0.62f);
        Part(B.Hips, new(0f, -0.02f, 0f), new(0.34f, 0.18f, 0.22f), trousers, true);
        Part(B.Spine, new(0f, 0.11f, 0f), new(0.31f, 0.22f, 0.20f), uniform, true);
        Part(B.Chest, new(0f, 0.12f, 0f), new(0.40f, 0.28f, 0.24f), uniform, true);
        Part(B.Chest, new(0f, 0.10f, -0.17f), new(0.28f, 0.32f, 0.12f), GEAR, false);    // pack
        Part(B.Chest, new(0f, 0.04f, 0.125f), new(0.30f, 0.12f, 0.03f), GEAR, false);    // pouches
        Part(B.Neck, new(0f, 0.04f, 0f), new(0.10f, 0.10f, 0.10f), SKIN, false);
        Part(B.Head, new(0f, 0.11f, 0.01f), new(0.19f, 0.22f, 0.21f), SKIN, false);
        Part(B.Head, new(0f, 0.22f, 0f), new(0.25f, 0.09f, 0.27f), new Color(0.55f, 0.55f, 0.55f), true);   // helmet
        Part(B.Head, new(0f, 0.18f, 0f), new(0.27f, 0.04f, 0.29f), new Color(0.45f, 0.45f, 0.45f), true);   // helmet brim
        Part(B.Head, new(0f, 0.12f, 0.11f), new(0.15f, 0.03f, 0.01f), new Color(0.12f, 0.12f, 0.12f), false); // eye band
        foreach (var (side, s) in new[] { (0, -1f), (1, 1f) })
        {
            B U(B l, B r) => side == 0 ? l : r;
            Part(U(B.LeftShoulder, B.RightShoulder), new(s * 0.07f, -0.01f, 0f), new(0.14f, 0.12f, 0.15f), uniform, true);
            Part(U(B.LeftUpperArm, B.RightUpperArm), new(0f, -0.14f, 0f), new(0.11f, 0.30f, 0.12f), uniform, true);
            Part(U(B.LeftLowerArm, B.RightLowerArm), new(0f, -0.13f, 0f), new(0.10f, 0.27f, 0.10f), uniform, true);
            Part(U(B.LeftHand, B.RightHand), new(0f, -0.05f, 0.01f), new(0.08f, 0.11f, 0.09f), SKIN, false);
            Part(U(B.LeftUpperLeg, B.RightUpperLeg), new(0f, -0.21f, 0f), new(0.15f, 0.44f, 0.17f), trousers, true);
            Part(U(B.LeftLowerLeg, B.RightLowerLeg), new(0f, -0.20f, 0f), new(0.13f, 0.42f, 0.14f), trousers, true);
            Part(U(B.LeftFoot, B.RightFoot), new(0f, -0.03f, 0.05f), new(0.12f, 0.10f, 0.27f), BOOT, false);
        }
        var mesh = b.ToMesh("Soldier body", skinned: true);
        // Bind poses: rest world (rig root) matrix of each bone, inverted.
        var bind = new Matrix4x4[(int)B.LastBone];
        for (int i = 0; i < bind.Length; i++)
        {
            var m = Matrix4x4.CreateFromQuaternion(BONE_FRAME) * Matrix4x4.CreateTranslation(RestPosition((B)i));
            Matrix4x4.Invert(m, out bind[i]);
        }
        mesh.bindposes = bind;
        return mesh;
    }

    static Mesh? sharedBody;

    /// <summary>
    /// Builds an animated soldier body under parent: an object "Body" with an <see cref="Animator"/> (the
    /// soldier pose graph, bones bound) and a <see cref="SkinnedMeshRenderer"/> whose material colour is the tint.
    /// </summary>
    public static GameObject Build(Transform? parent, Color tint, out Animator animator, out SkinnedMeshRenderer renderer)
    {
        var root = new GameObject("Body");
        if (parent != null) root.transform.SetParent(parent, false);
        var armature = new GameObject("Armature");
        armature.transform.SetParent(root.transform, false);
        var bones = BuildSkeleton(armature.transform);
        var skinGo = new GameObject("BodyMesh");
        skinGo.transform.SetParent(root.transform, false);
        renderer = skinGo.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = sharedBody ??= BuildBodyMesh();
        renderer.bones = bones;
        renderer.rootBone = bones[(int)B.Hips];
        renderer.sharedMaterial = new Material(tint) { name = "Soldier" };
        animator = root.AddComponent<Animator>();
        animator.boneFrame = BONE_FRAME;
        for (int i = 0; i < bones.Length; i++) animator.BindBone((B)i, bones[i]);
        animator.runtimeAnimatorController = new SoldierPoses();
        // The arms hold the weapon from the start; only a seat that steers or guns the vehicle lowers them.
        animator.SetLayerWeight(SoldierPoses.AIM_LAYER, 1f);
        return root;
    }
}

namespace Skirmish.Engine;

/// <summary>
/// A humanoid pose for procedural pose graphs: per bone a rotation in body-aligned axes (x right, y up,
/// z forward) relative to the bone's rest pose, plus an offset of the hips. Poses blend and apply to the
/// bones of an animator.
/// </summary>
public sealed class HumanPose
{
    public const int BONES = (int)HumanBodyBones.LastBone;
    public readonly Quaternion[] rotations = new Quaternion[BONES];
    public Vector3 hipsOffset;

    public HumanPose() => Reset();

    public void Reset()
    {
        for (int i = 0; i < BONES; i++) rotations[i] = Quaternion.Identity;
        hipsOffset = Vector3.Zero;
    }

    public Quaternion this[HumanBodyBones b] { get => rotations[(int)b]; set => rotations[(int)b] = value; }

    /// <summary>Sets a bone's rotation from Euler angles in degrees (z, then x, then y).</summary>
    public HumanPose Set(HumanBodyBones b, float x, float y, float z) { rotations[(int)b] = Quat.Euler(x, y, z); return this; }
    /// <summary>Adds a rotation after the bone's current one (in its parent-aligned axes).</summary>
    public HumanPose Add(HumanBodyBones b, float x, float y, float z) { rotations[(int)b] = Quaternion.Normalize(Quat.Euler(x, y, z) * rotations[(int)b]); return this; }

    public void CopyFrom(HumanPose o) { Array.Copy(o.rotations, rotations, BONES); hipsOffset = o.hipsOffset; }

    /// <summary>This = blend of this toward o by t, for the bones in mask (all when none).</summary>
    public void BlendToward(HumanPose o, float t, bool[]? mask = null, bool hips = true)
    {
        if (t <= 0f) return;
        t = MathF.Min(t, 1f);
        for (int i = 0; i < BONES; i++)
            if (mask == null || mask[i]) rotations[i] = Nlerp(rotations[i], o.rotations[i], t);
        if (hips) hipsOffset = Vector3.Lerp(hipsOffset, o.hipsOffset, t);
    }

    /// <summary>Applies o's rotations on top of this one's, scaled by t (for lean, flinch and gestures).</summary>
    public void AddScaled(HumanPose o, float t, bool[]? mask = null)
    {
        if (t <= 0f) return;
        for (int i = 0; i < BONES; i++)
            if (mask == null || mask[i]) rotations[i] = Quaternion.Normalize(Nlerp(Quaternion.Identity, o.rotations[i], t) * rotations[i]);
        hipsOffset += o.hipsOffset * t;
    }

    static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    public static bool[] Mask(params HumanBodyBones[] bones)
    {
        var m = new bool[BONES];
        foreach (var b in bones) m[(int)b] = true;
        return m;
    }

    /// <summary>Rest local rotations and positions of an animator's bones, taken once at bind time.</summary>
    public sealed class Rest
    {
        public readonly Quaternion[] rotation = new Quaternion[BONES];
        public readonly Vector3[] position = new Vector3[BONES];
        public readonly Transform?[] bones = new Transform?[BONES];
        public Quaternion frame = Quaternion.Identity, frameInverse = Quaternion.Identity;

        public Rest(Animator a)
        {
            frame = a.boneFrame; frameInverse = Quaternion.Inverse(frame);
            for (int i = 0; i < BONES; i++)
            {
                var t = a.GetBoneTransform((HumanBodyBones)i);
                bones[i] = t;
                if (t == null) continue;
                rotation[i] = t.localRotation;
                position[i] = t.localPosition;
            }
        }

        /// <summary>Writes the pose into the bones: local = rest x frame^-1 x pose x frame.</summary>
        public void Apply(HumanPose p)
        {
            for (int i = 0; i < BONES; i++)
            {
                var t = bones[i];
                if (t == null) continue;
                var local = rotation[i] * frameInverse * p.rotations[i] * frame;
                if (i == (int)HumanBodyBones.Hips)
                    t.SetLocalPositionAndRotation(position[i] + p.hipsOffset, local);
                else t.localRotation = local;
            }
        }
    }
}

/// <summary>
/// Events at points of a cycle (normalised time 0..1): advancing from one time to the next fires each event
/// whose point was passed, once per pass, wrapping at the end of the cycle.
/// </summary>
public sealed class AnimationEventTrack
{
    readonly List<(float at, string method)> events = new();

    public AnimationEventTrack Add(float normalizedTime, string method) { events.Add((Mathf.Clamp01(normalizedTime), method)); return this; }
    public int count => events.Count;

    /// <summary>Fires the events in (from, to]; a span longer than one cycle fires each event once per whole cycle.</summary>
    public void Advance(Animator animator, float from, float to)
    {
        if (to <= from) return;
        foreach (var (at, method) in events)
        {
            // Count the event points k + at lying in (from, to].
            int first = (int)MathF.Floor(from - at) + 1, last = (int)MathF.Floor(to - at);
            for (int k = first; k <= last; k++) animator.FireEvent(method);
        }
    }
}

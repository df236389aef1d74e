namespace Skirmish.Engine;

public enum HumanBodyBones
{
    Hips, Spine, Chest, Neck, Head, LeftShoulder, RightShoulder, LeftUpperArm, RightUpperArm, LeftLowerArm,
    RightLowerArm, LeftHand, RightHand, LeftUpperLeg, RightUpperLeg, LeftLowerLeg, RightLowerLeg, LeftFoot, RightFoot,
    LastBone,
}

public enum AnimatorCullingMode { AlwaysAnimate, CullUpdateTransforms, CullCompletely }
public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>
/// A pose graph written in code: it reads the animator's parameters and layer weights each frame and
/// writes bone rotations. One instance serves one animator (it may keep per-animator state).
/// </summary>
public abstract class AnimatorController
{
    public string name = "Controller";
    public virtual int layerCount => 1;
    /// <summary>Names and kinds of the parameters with their defaults; sets of other names are refused.</summary>
    public virtual IEnumerable<(string name, AnimatorControllerParameterType type)> Parameters() => Array.Empty<(string, AnimatorControllerParameterType)>();
    /// <summary>Called when the animator binds (first evaluation, Rebind): find bones, record rest poses.</summary>
    public virtual void Bind(Animator animator) { }
    /// <summary>Advances by dt (already scaled by the animator's speed) and writes the pose.</summary>
    public abstract void Evaluate(Animator animator, float dt);
    /// <summary>A name for the state a layer is in (for tests and debugging).</summary>
    public virtual string StateName(int layer) => "";
}

/// <summary>
/// Drives a skeleton from parameters: bool, float, int and trigger parameters by name, layer weights,
/// humanoid bone lookup, a look-at pass (set in OnAnimatorIK) and animation events calling methods by name.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class Param { public AnimatorControllerParameterType type; public float f; public int i; public bool b; }

    readonly Dictionary<string, Param> parameters = new();
    readonly HashSet<string> warned = new();
    AnimatorController? controller;
    float[] layerWeights = { 1f };
    readonly Transform?[] bones = new Transform?[(int)HumanBodyBones.LastBone];
    bool bonesBound, controllerBound;
    internal int registryIndex = -1;
    Renderer[]? cullRenderers;

    public float speed = 1f;
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.CullUpdateTransforms;
    public bool applyRootMotion;
    public bool keepAnimatorStateOnDisable;
    /// <summary>Rotation from a body-aligned frame (x right, y up, z forward) to the bones' own local axes.</summary>
    public Quaternion boneFrame = Quaternion.Identity;

    // Look-at state, cleared before each IK pass.
    internal Vector3 lookAtPosition;
    internal float lookWeight, lookBody, lookHead, lookEyes, lookClamp = 0.5f;
    /// <summary>Events fired so far (method names in order), kept short for tests.</summary>
    public int eventsFired { get; private set; }

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            controllerBound = false;
            parameters.Clear();
            layerWeights = new float[Math.Max(1, value?.layerCount ?? 1)];
            layerWeights[0] = 1f;
            if (value != null) foreach (var (n, t) in value.Parameters()) parameters[n] = new Param { type = t };
        }
    }

    public int layerCount => layerWeights.Length;
    public bool isInitialized => controller != null;
    public bool isHuman => GetBoneTransform(HumanBodyBones.Hips) != null;
    public int parameterCount => parameters.Count;

    // ---- parameters ----

    Param? Get(string n, AnimatorControllerParameterType t, bool forWrite)
    {
        if (parameters.TryGetValue(n, out var p)) return p;
        if (controller == null && forWrite)
        {
            p = new Param { type = t };
            parameters[n] = p;
            return p;
        }
        if (forWrite && warned.Add(n)) Log.Write($"Parameter '{n}' does not exist.");
        return null;
    }

    public void SetBool(string n, bool v) { var p = Get(n, AnimatorControllerParameterType.Bool, true); if (p != null) p.b = v; }
    public bool GetBool(string n) => Get(n, AnimatorControllerParameterType.Bool, false)?.b ?? false;
    public void SetFloat(string n, float v) { var p = Get(n, AnimatorControllerParameterType.Float, true); if (p != null) p.f = v; }
    public float GetFloat(string n) => Get(n, AnimatorControllerParameterType.Float, false)?.f ?? 0f;
    /// <summary>Moves the float toward value with a critically damped step of the given time constant.</summary>
    public void SetFloat(string n, float v, float dampTime, float dt)
    {
        var p = Get(n, AnimatorControllerParameterType.Float, true);
        if (p == null) return;
        if (dampTime <= 0f) { p.f = v; return; }
        p.f += (v - p.f) * (1f - MathF.Exp(-dt / dampTime));
    }
    public void SetInteger(string n, int v) { var p = Get(n, AnimatorControllerParameterType.Int, true); if (p != null) p.i = v; }
    public int GetInteger(string n) => Get(n, AnimatorControllerParameterType.Int, false)?.i ?? 0;
    /// <summary>Sets a trigger; it stays set until the pose graph consumes it or it is reset.</summary>
    public void SetTrigger(string n) { var p = Get(n, AnimatorControllerParameterType.Trigger, true); if (p != null) p.b = true; }
    public void ResetTrigger(string n) { var p = Get(n, AnimatorControllerParameterType.Trigger, true); if (p != null) p.b = false; }
    /// <summary>True while a trigger is set (not yet consumed).</summary>
    public bool IsTriggerSet(string n) => Get(n, AnimatorControllerParameterType.Trigger, false)?.b ?? false;
    /// <summary>For pose graphs: true once per SetTrigger, clearing it.</summary>
    public bool ConsumeTrigger(string n)
    {
        if (!parameters.TryGetValue(n, out var p) || !p.b) return false;
        p.b = false;
        return true;
    }
    public bool HasParameter(string n) => parameters.ContainsKey(n);

    // ---- layers ----

    public void SetLayerWeight(int layer, float w)
    {
        // The base layer always counts fully.
        if (layer <= 0 || layer >= layerWeights.Length) return;
        layerWeights[layer] = Mathf.Clamp01(w);
    }
    public float GetLayerWeight(int layer) => layer >= 0 && layer < layerWeights.Length ? layerWeights[layer] : 0f;
    public string GetCurrentStateName(int layer) => controller?.StateName(layer) ?? "";

    // ---- bones ----

    /// <summary>Standard bone object names searched under the animator when no bone was bound.</summary>
    public static string BoneName(HumanBodyBones b) => b.ToString();

    public void BindBone(HumanBodyBones b, Transform? t) { if (b >= 0 && b < HumanBodyBones.LastBone) bones[(int)b] = t; bonesBound = true; }

    public Transform? GetBoneTransform(HumanBodyBones b)
    {
        if (b < 0 || b >= HumanBodyBones.LastBone) return null;
        if (!bonesBound) FindBones();
        var t = bones[(int)b];
        return t != null && !t.destroyed ? t : null;
    }

    void FindBones()
    {
        bonesBound = true;
        for (int i = 0; i < bones.Length; i++)
            bones[i] ??= transform.FindDeep(BoneName((HumanBodyBones)i));
    }

    /// <summary>Finds bones and binds the pose graph again (after the skeleton changed).</summary>
    public void Rebind()
    {
        bonesBound = false;
        controllerBound = false;
        cullRenderers = null;
    }

    // ---- IK ----

    public void SetLookAtPosition(Vector3 p) => lookAtPosition = p;
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookWeight = Mathf.Clamp01(weight); lookBody = Mathf.Clamp01(bodyWeight); lookHead = Mathf.Clamp01(headWeight);
        lookEyes = Mathf.Clamp01(eyesWeight); lookClamp = Mathf.Clamp01(clampWeight);
    }

    // ---- events ----

    /// <summary>Calls a method by name on every behaviour of this object (an animation event).</summary>
    public void FireEvent(string method, object? arg = null)
    {
        eventsFired++;
        foreach (var c in gameObjectValue.components.ToArray())
            if (c is Behaviour b && b.live && !b.destroyed) b.CallByName(method, arg);
    }

    // ---- evaluation ----

    /// <summary>Evaluates now by dt (normally done by the engine after Update).</summary>
    public void Update(float dt) => Runtime.Current.animation.EvaluateOne(this, dt);

    internal bool ShouldAnimate()
    {
        if (cullingMode == AnimatorCullingMode.AlwaysAnimate) return true;
        cullRenderers ??= gameObjectValue.GetComponentsInChildren<Renderer>(true);
        if (cullRenderers.Length == 0) return true;
        foreach (var r in cullRenderers) if (r.isVisible) return true;
        // Nothing drawn yet: animate, so a fresh object starts posed.
        return Runtime.Current.render.drawnFrames == 0;
    }

    internal void EvaluateController(float dt)
    {
        if (controller == null) return;
        if (!bonesBound) FindBones();
        if (!controllerBound) { controllerBound = true; controller.Bind(this); }
        controller.Evaluate(this, dt * speed);
    }

    internal void ClearLookAt() { lookWeight = 0f; lookBody = 0f; lookHead = 0f; lookEyes = 0f; lookClamp = 0.5f; }

    internal override void EngineEnable() { Runtime.Current.animation.Register(this); base.EngineEnable(); }
    internal override void EngineDisable() { Runtime.Current.animation.Unregister(this); base.EngineDisable(); }
    internal override void EngineDestroy() { Runtime.Current.animation.Unregister(this); base.EngineDestroy(); }
}

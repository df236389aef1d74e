using System.Collections;
using System.Reflection;

namespace Skirmish.Engine;

/// <summary>
/// A scripted component. The engine calls its lifecycle methods: Awake on creation of an active object,
/// OnEnable, Start before its first Update, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy,
/// plus physics notices, the animation IK pass and the overlay drawing pass.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabledValue = true;
    internal bool started;
    internal int listIndex = -1;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (gameObjectValue != null && gameObjectValue.inScene) Refresh();
        }
    }

    internal override bool EnabledFlag => enabledValue;
    public bool isActiveAndEnabled => live;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    /// <summary>Called once per animator layer after the animation is evaluated: the place to set IK targets.</summary>
    public virtual void OnAnimatorIK(int layerIndex) { }
    /// <summary>Immediate-mode drawing after the scene is drawn (labels, debug overlays).</summary>
    public virtual void OnOverlay() { }

    internal override void EngineAwake()
    {
        Runtime.Current.RegisterBehaviour(this);
        Awake();
    }
    internal override void EngineEnable() => OnEnable();
    internal override void EngineDisable()
    {
        // Routines belong to their owner's active life: disabling stops them.
        Runtime.Current.scheduler.StopAll(this);
        OnDisable();
    }
    internal override void EngineDestroy()
    {
        Runtime.Current.scheduler.CancelInvoke(this, null);
        Runtime.Current.scheduler.StopAll(this);
        OnDestroy();
    }

    // ---- delayed and repeating calls by name ----
    public void Invoke(string method, float delay) => Runtime.Current.scheduler.Invoke(this, method, delay, -1f);
    public void InvokeRepeating(string method, float delay, float period) => Runtime.Current.scheduler.Invoke(this, method, delay, period);
    public void CancelInvoke() => Runtime.Current.scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string method) => Runtime.Current.scheduler.CancelInvoke(this, method);
    public bool IsInvoking(string method) => Runtime.Current.scheduler.IsInvoking(this, method);
    public bool IsInvoking() => Runtime.Current.scheduler.IsInvoking(this, null);

    // ---- timed routines ----
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.scheduler.Start(this, routine, null);
    public Coroutine? StartCoroutine(string method)
    {
        var m = FindMethod(GetType(), method);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) { Log.Write($"No routine named {method} on {GetType().Name}"); return null; }
        var e = (IEnumerator)m.Invoke(this, m.GetParameters().Length == 0 ? null : new object?[] { null })!;
        return Runtime.Current.scheduler.Start(this, e, method);
    }
    public void StopCoroutine(Coroutine? c) { if (c != null) Runtime.Current.scheduler.Stop(c); }
    public void StopCoroutine(string method) => Runtime.Current.scheduler.StopByName(this, method);
    public void StopAllCoroutines() => Runtime.Current.scheduler.StopAll(this);

    // ---- calls by name ----
    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    internal static MethodInfo? FindMethod(Type t, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((t, name), out var m)) return m;
            m = null;
            for (var ty = t; ty != null && m == null; ty = ty.BaseType)
            {
                foreach (var cand in ty.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (cand.Name == name && cand.GetParameters().Length <= 1) { m = cand; if (cand.GetParameters().Length == 0) break; }
            }
            methodCache[(t, name)] = m;
            return m;
        }
    }

    /// <summary>Calls an instance method by name with no argument or one; returns false when there is none.</summary>
    public bool CallByName(string method, object? arg = null)
    {
        var m = FindMethod(GetType(), method);
        if (m == null) return false;
        var ps = m.GetParameters();
        Runtime.Current.Guard(this, () => m.Invoke(this, ps.Length == 0 ? null : new[] { arg }));
        return true;
    }

    public void SendMessage(string method, object? arg = null) => gameObjectValue.SendMessage(method, arg);
}

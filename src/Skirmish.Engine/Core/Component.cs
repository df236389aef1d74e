namespace Skirmish.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Engine components (colliders, renderers, sources)
/// override the internal hooks; game code derives from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : Object
{
    internal GameObject gameObjectValue = null!;
    internal Transform transformCache = null!;
    internal bool awoken;
    internal bool live;

    public GameObject gameObject { get => gameObjectValue; internal set => gameObjectValue = value; }
    public Transform transform => transformCache;
    public new string name { get => gameObjectValue.name; set => gameObjectValue.name = value; }
    public string tag { get => gameObjectValue.tag; set => gameObjectValue.tag = value; }

    /// <summary>True while the component takes part in the scene (object active and, if it has one, enabled flag set).</summary>
    public bool isLive => live;

    /// <summary>The enabled flag of components that have one; plain components are always enabled.</summary>
    internal virtual bool EnabledFlag => true;

    public T? GetComponent<T>() where T : class => gameObjectValue.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => gameObjectValue.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObjectValue.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObjectValue.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObjectValue.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObjectValue.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObjectValue.tag == t;

    /// <summary>Brings the lifecycle state in line with the object's state: awake once, then enable/disable.</summary>
    internal void Refresh()
    {
        var go = gameObjectValue;
        bool objectLive = go.inScene && go.activeInHierarchyValue && !destroyed && !go.destroyed;
        if (objectLive && !awoken)
        {
            awoken = true;
            Runtime.Current.Guard(this, EngineAwake);
            if (destroyed) return;
            objectLive = go.inScene && go.activeInHierarchyValue && !go.destroyed;
        }
        bool want = objectLive && EnabledFlag;
        if (want == live) return;
        live = want;
        if (want && this is Behaviour { started: false }) Runtime.Current.startsPending = true;
        if (want) Runtime.Current.Guard(this, EngineEnable);
        else Runtime.Current.Guard(this, EngineDisable);
    }

    internal virtual void OnAttached() { }
    internal virtual void OnLayerChanged() { }
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
}

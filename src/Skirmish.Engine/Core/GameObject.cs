/*
 * Holds a scene node's components in attach order, starting with its transform, and answers
 * lookups by scanning that list and walking the transform tree. Both ways of adding a component
 * end in Attach, which links it to the node and, if the node is in the scene, lets
 * Component.Refresh run its awake and enable steps. Lookups skip destroyed components, since these
 * can still be in the list.
 */
namespace Skirmish.Engine;

/// <summary>A node of the scene: a name, tag, layer, an active flag, a transform and components.</summary>
public sealed class GameObject : Object
{
    public string tag = "Untagged";
    int layerValue;
    internal bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal bool inScene;
    internal bool survivesLoad;
    internal readonly List<Component> components = new(4);
    public readonly Transform transform;
    /// <summary>Engine-side user data (e.g. the physics layer cache); never used by game code.</summary>
    internal int sceneListIndex = -1;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        var rt = Runtime.Current;
        transform = new Transform();
        transform.gameObject = this;
        components.Add(transform);
        activeInHierarchyValue = true;
        // While a build is in progress the object stays out of the scene, so Attach does not wake
        // its components; a collector, if set, receives the object instead.
        if (rt.buildDepth == 0) rt.AddToScene(this);
        else rt.collector?.Add(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // On an active object already in the scene, each component wakes before the next is added,
        // so its Awake cannot find types later in the list.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public int layer
    {
        get => layerValue;
        // The hooks run while the component list is being enumerated, so an OnLayerChanged that
        // adds or removes components here would make the loop throw.
        set { if (layerValue == value) return; layerValue = value; foreach (var c in components) c.OnLayerChanged(); }
    }

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyValue && !destroyed;
    public GameObject gameObject => this;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        transform.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        // A type that is no Component, or has no public parameterless constructor, throws here,
        // before anything is attached.
        var c = (Component)Activator.CreateInstance(t)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // The links and the list entry must come before Refresh, which reads gameObjectValue and
        // may run an Awake that looks up its siblings.
        c.gameObject = this;
        c.transformCache = transform;
        components.Add(c);
        c.OnAttached();
        if (inScene) c.Refresh();
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object outside the scene is still searched, so lookups work during a build.
        if (!includeInactive && !activeInHierarchy && inScene) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in transform.children)
        {
            if (!includeInactive && !ch.gameObject.activeSelfValue) continue;
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        // Tests only the object's own flag: an active child under an inactive parent still yields
        // results when the search starts at that child.
        if (!includeInactive && !activeSelfValue) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var ch in transform.children) ch.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object in the scene by name (slow: scans the scene).</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllByTag(tag);

    /// <summary>Calls a method by name on every behaviour of this object that has one.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        // Iterates over a copy so a called method may add or remove components; the destroyed
        // check then skips those destroyed by an earlier call.
        foreach (var c in components.ToArray())
            if (c is Behaviour b && !b.destroyed) b.CallByName(method, arg);
    }
}

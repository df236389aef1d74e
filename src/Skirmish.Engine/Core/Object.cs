namespace Skirmish.Engine;

/// <summary>
/// Base of every scene thing (objects and components). A destroyed object stays a live C# reference
/// but reads as none: test it with <see cref="IsAlive"/> or the implicit bool, never with null alone.
/// </summary>
public abstract class Object
{
    public string name = "";
    internal bool destroyed;
    internal bool destroyQueued;

    public bool Alive => !destroyed;

    public static bool IsAlive(Object? o) => o is not null && !o.destroyed;

    public static implicit operator bool(Object? o) => IsAlive(o);

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Object? o, float delay = 0f)
    {
        if (!IsAlive(o)) return;
        Runtime.Current.QueueDestroy(o!, delay);
    }

    public static void DestroyImmediate(Object? o)
    {
        if (!IsAlive(o)) return;
        Runtime.Current.DestroyNow(o!);
    }

    /// <summary>Keeps a root object (and its tree) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        go.transform.root.gameObject.survivesLoad = true;
    }

    public static GameObject Instantiate(Template template) => template.Instantiate();

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(Template template, Transform parent) => template.Instantiate(parent);

    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}

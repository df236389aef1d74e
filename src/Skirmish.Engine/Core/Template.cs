namespace Skirmish.Engine;

/// <summary>
/// A named recipe for an object tree. Instantiating builds a fresh tree, places it and brings it to life;
/// <see cref="Prototype"/> is one tree built once and never activated, to read the template's values from.
/// </summary>
public sealed class Template
{
    public readonly string name;
    readonly Func<GameObject> build;
    GameObject? prototype;

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public GameObject Prototype => prototype ??= Runtime.Current.BuildPrototype(build);

    public T? PrototypeComponent<T>() where T : class => Prototype.GetComponentInChildren<T>(true);

    public GameObject Instantiate() => Instantiate(null, null, null);
    public GameObject Instantiate(Transform parent) => Instantiate(null, null, parent, false);
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(position, rotation, parent, true);

    GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent, bool worldPose = true)
    {
        var rt = Runtime.Current;
        GameObject? root = null;
        var made = rt.CollectBuild(() => root = build(), out var error);
        if (error != null) { rt.ReportException(null, error); }
        if (root == null) throw new InvalidOperationException($"template {name} built nothing", error);
        var t = root.transform;
        if (parent != null)
        {
            var lp = t.localPosition; var lr = t.localRotation;
            t.SetParentDetached(parent);
            if (worldPose && position.HasValue) { t.position = position.Value; t.rotation = rotation!.Value; }
            else { t.localPosition = lp; t.localRotation = lr; }
        }
        else if (position.HasValue) { t.position = position.Value; t.rotation = rotation!.Value; }
        if (rt.buildDepth == 0)
        {
            // Bring the tree to life, and anything else the build function left at the top.
            foreach (var go in made)
                if (!go.inScene && !go.destroyed && (go == root || go.transform.parent == null))
                    rt.AddToScene(go);
        }
        return root;
    }
}

/// <summary>A text resource (tables, documents) looked up by name.</summary>
public sealed class TextAsset : Object
{
    public readonly string text;
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
}

/// <summary>Templates and text assets by name, registered by the content at start-up.</summary>
public static class Resources
{
    static readonly Dictionary<string, object> items = new();

    public static void Register(Template t) { lock (items) items[t.name] = t; }
    public static void Register(string name, Template t) { lock (items) items[name] = t; }
    public static void RegisterText(string name, string text) { lock (items) items[name] = new TextAsset(name, text); }
    public static void RegisterText(string name, Func<string> text) { lock (items) items[name] = new Lazy<string>(text); }
    public static void Unregister(string name) { lock (items) items.Remove(name); }

    public static T? Load<T>(string name) where T : class
    {
        lock (items)
        {
            if (!items.TryGetValue(name, out var o)) return null;
            if (o is Lazy<string> lazy && typeof(T) == typeof(TextAsset))
            {
                var ta = new TextAsset(name, lazy.Value);
                items[name] = ta;
                return ta as T;
            }
            return o as T;
        }
    }
}

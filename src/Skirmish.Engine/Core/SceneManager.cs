namespace Skirmish.Engine;

/// <summary>A loaded scene: its name, its place in the build list and the kind its definition gives it.</summary>
public readonly record struct Scene(string name, int buildIndex, string kind = "")
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>
/// One entry of the build list: a scene name, the function that lays it out, and what kind of scene it is
/// (a word the game chooses, for example what its scene-loaded handlers start; empty when it does not care).
/// </summary>
public sealed record SceneDef(string name, System.Action build, string kind = "");

/// <summary>
/// The build list (0 intro, 1 menu, 2 and up battle levels) and scene loading. Loads happen at the end
/// of the frame; objects marked to survive stay, everything else of the old scene goes.
/// </summary>
public static class SceneManager
{
    static readonly List<SceneDef> buildList = new();

    /// <summary>Raised after a scene is built, with the new scene (and its build index).</summary>
    public static event System.Action<Scene>? sceneLoaded;

    /// <summary>
    /// Raised while a load replaces the scene: the old scene's objects are gone and the new one is not built
    /// yet. Work that belongs to the old scene ends here, whatever order the scene-loaded handlers run in.
    /// </summary>
    public static event System.Action<Scene>? sceneUnloaded;

    public static void SetBuildList(IEnumerable<SceneDef> scenes)
    {
        lock (buildList) { buildList.Clear(); buildList.AddRange(scenes); }
    }

    public static int sceneCountInBuildSettings { get { lock (buildList) return buildList.Count; } }

    internal static SceneDef? Get(int index)
    {
        lock (buildList) return index >= 0 && index < buildList.Count ? buildList[index] : null;
    }

    public static int IndexOf(string name)
    {
        lock (buildList) return buildList.FindIndex(s => s.name == name);
    }

    public static string NameOf(int index) => Get(index)?.name ?? "";

    public static Scene GetActiveScene() => Runtime.Current.activeScene;

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadScene(int index) => Runtime.Current.RequestLoad(index, null);

    public static void LoadScene(string name)
    {
        if (IndexOf(name) < 0) { Log.Write($"Scene '{name}' couldn't be loaded because it is not in the build list"); return; }
        Runtime.Current.RequestLoad(-1, name);
    }

    internal static void RaiseLoaded(Scene s) => Raise(sceneLoaded, s);

    internal static void RaiseUnloaded(Scene s) => Raise(sceneUnloaded, s);

    static void Raise(System.Action<Scene>? h, Scene s)
    {
        if (h == null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((System.Action<Scene>)d)(s); }
            catch (Exception ex) { Runtime.Current.ReportException(null, ex); }
        }
    }
}

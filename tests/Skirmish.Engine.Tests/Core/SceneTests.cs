/*
 * Checks scene loading through a three-entry build list whose scenes are built in code.
 * SceneManager.LoadScene queues a change that takes effect during the next host step, while the
 * runtime's LoadSceneNow switches at once, and the tests use the latter to reach a known start.
 * The build list, the event and the cursor are static state, so each test installs the list again
 * after creating its host.
 */
namespace Skirmish.Engine.Tests.Core;

public class SceneTests
{
    sealed class Marker : Behaviour { public string label = ""; }

    static readonly List<Scene> loaded = new();

    /// <summary>
    /// Position in this array is the build index: intro is 0, menu 1 and battle 2. Menu has no
    /// Marker, which the search test relies on for its empty result.
    /// </summary>
    static void Install()
    {
        SceneManager.SetBuildList(new[]
        {
            new SceneDef("intro", () => new GameObject("introThing").AddComponent<Marker>().label = "intro"),
            new SceneDef("menu", () => new GameObject("menuThing")),
            new SceneDef("battle", () =>
            {
                var g = new GameObject("battleThing");
                g.AddComponent<Marker>().label = "battle";
            }),
        });
    }

    [Fact]
    public void LoadByNameAtEndOfFrameKeepsSurvivorsAndNotifies()
    {
        var host = new HeadlessHost();
        Install();
        loaded.Clear();
        void OnLoaded(Scene s) => loaded.Add(s);
        // The event is static and would outlive this test, so the handler is removed in the
        // finally block even when an assertion fails.
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            host.runtime.LoadSceneNow(0);
            var keeper = new GameObject("keeper");
            Object.DontDestroyOnLoad(keeper);
            var intro = GameObject.Find("introThing");
            Assert.NotNull(intro);

            SceneManager.LoadScene("battle");
            // Objects convert to bool by whether they are still alive. The old scene must survive
            // until the frame ends, so this holds before the step and fails after it.
            Assert.True(intro);
            host.Step();
            Assert.False(intro);
            Assert.True(keeper);
            Assert.NotNull(GameObject.Find("battleThing"));
            Assert.Equal(new[] { "intro", "battle" }, loaded.Select(s => s.name));
            Assert.Equal(2, loaded[^1].buildIndex);
            Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);

            using var cap = Log.CaptureLines();
            // An unknown name must be logged and leave the battle active, with no exception
            // reaching the caller.
            SceneManager.LoadScene("nowhere");
            host.Step();
            Assert.True(cap.Contains("nowhere"));
            Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        }
        finally { SceneManager.sceneLoaded -= OnLoaded; }
    }

    [Fact]
    public void FindObjectsOfTypeSeesOnlyTheLoadedScene()
    {
        var host = new HeadlessHost();
        Install();
        host.runtime.LoadSceneNow(2);
        Assert.Single(Object.FindObjectsOfType<Marker>());
        host.runtime.LoadSceneNow(1);
        Assert.Empty(Object.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void EveryLoadStartsWithAFreeVisiblePointerWhateverTheLastSceneDid()
    {
        var host = new HeadlessHost();
        Install();
        host.runtime.LoadSceneNow(2);
        // The battle takes the pointer for mouse look and is left with it taken, by name and by index.
        foreach (var leave in new System.Action[] { () => SceneManager.LoadScene("menu"), () => SceneManager.LoadScene(0) })
        {
            // Taken again on each pass, because the previous load has already released the
            // pointer.
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
            leave();
            host.Step();
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
            Assert.True(Cursor.visible);
        }
    }
}

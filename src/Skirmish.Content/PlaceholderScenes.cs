using Skirmish.Engine;

namespace Skirmish.Content;

/// <summary>The intro and menu scenes until the real menus exist.</summary>
public static class PlaceholderScenes
{
    public static void BuildIntro()
    {
        var go = new GameObject("Intro");
        go.AddComponent<LoadAfter>().Set(0.5f, 1);
    }

    public static void BuildMenu()
    {
        TestScene.Build();
    }

    /// <summary>Loads another scene after a delay.</summary>
    public sealed class LoadAfter : Behaviour
    {
        float delay; int scene;
        public void Set(float seconds, int buildIndex) { delay = seconds; scene = buildIndex; }
        public override void Start() => Invoke(nameof(Load), delay);
        void Load() => SceneManager.LoadScene(scene);
    }
}

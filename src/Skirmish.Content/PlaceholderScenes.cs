/*
 * Builds two small scenes in code: an intro card that goes on to scene 1 after a delay or a tap,
 * and a start screen that loads a level by name. Both builders make a camera and a LevelTester,
 * then leave the rest to a Behaviour: LoadAfter times the intro, while StartScreen owns the menu's
 * canvas and click sound. StartScreen looks its texts up while building, so a language switch
 * replaces the whole canvas.
 */
using Skirmish.Content.Sounds;
using Skirmish.Game.Battle;
using Skirmish.Game.Localisation;

namespace Skirmish.Content;

/// <summary>
/// The intro card and a plain start screen: choose "island" or "dustbowl" (default match settings), switch
/// the language, quit. Both make sure the run's managers exist, as a level opened on its own would.
/// </summary>
public static class PlaceholderScenes
{
    public const float INTRO_SECONDS = 1.5f;

    public static void BuildIntro()
    {
        Backdrop();
        new GameObject("LevelTester").AddComponent<LevelTester>();
        var ui = UiBuilder.Canvas("Intro", referenceResolution: new Vector2(1280, 720));
        ui.Label("Title", "SKIRMISH", 96, TextAnchor.MiddleCenter).Stretch(0, 80, 0, 0);
        ui.Label("Hint", Localizor.GetLoc("TAP TO CONTINUE"), 26, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 0.9f)).Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 80).Size(0, 40);
        // Transparent and stretched over the card, so a tap anywhere loads the same scene as the
        // timer, only sooner.
        var skip = ui.Button("Skip", "", () => SceneManager.LoadScene(1), 1, new Color(0, 0, 0, 0)).Stretch();
        // The last sibling is drawn on top and gets the tap before the labels.
        skip.gameObject.transform.SetAsLastSibling();
        new GameObject("Intro").AddComponent<LoadAfter>().Set(INTRO_SECONDS, 1);
    }

    public static void BuildMenu()
    {
        Backdrop();
        new GameObject("LevelTester").AddComponent<LevelTester>();
        new GameObject("Menu").AddComponent<StartScreen>();
    }

    static void Backdrop()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.10f, 0.13f, 0.17f);
        cam.AddComponent<AudioListener>();
    }

    /// <summary>Loads another scene after a delay.</summary>
    public sealed class LoadAfter : Behaviour
    {
        float delay; int scene;
        /// <summary>
        /// Must be called before Start reads the delay; chaining it to AddComponent is early
        /// enough. Without it both fields are 0, and scene 0 would load with no delay.
        /// </summary>
        public void Set(float seconds, int buildIndex) { delay = seconds; scene = buildIndex; }
        public override void Start() => Invoke(nameof(Load), delay);
        void Load() => SceneManager.LoadScene(scene);
    }

    /// <summary>The start screen; rebuilt in place when the language changes.</summary>
    public sealed class StartScreen : Behaviour
    {
        GameObject? canvas;
        AudioSource? click;

        public override void Start()
        {
            // Sits on this object, not on the canvas, so the click of the language button outlives
            // the canvas that Build destroys.
            click = gameObject.AddComponent<AudioSource>();
            click.playOnAwake = false;
            click.outputAudioMixerGroup = AudioMixer.main.FindMatchingGroups("UI").FirstOrDefault();
            Build();
        }

        void Click() => click?.PlayOneShot(SoundLibrary.Get("ui_click"));

        void Build()
        {
            // There is no canvas on the first build. On later ones the old canvas goes at the end
            // of the frame, after the new one is made.
            if (canvas) Destroy(canvas);
            string L(string key) => Localizor.GetLoc(key);
            var ui = UiBuilder.Canvas("Start Screen", referenceResolution: new Vector2(1280, 720));
            canvas = ui.gameObject;
            ui.Label("Title", "SKIRMISH", 84, TextAnchor.MiddleCenter).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -60).Size(0, 110);
            ui.Label("Choose", L("MAP SELECTION"), 28, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 0.9f)).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -190).Size(0, 40);
            ui.Button("Island", L("ISLAND"), () => Play("island"), 34, new Color(0.2f, 0.45f, 0.7f, 1f)).Anchor(0.5f, 0.5f).Pos(-170, 0).Size(300, 120);
            ui.Button("Dustbowl", L("DUSTBOWL"), () => Play("dustbowl"), 34, new Color(0.7f, 0.5f, 0.25f, 1f)).Anchor(0.5f, 0.5f).Pos(170, 0).Size(300, 120);
            // The button names the language it switches to, not the current one.
            bool chinese = LanguageSelector.Instance.language == LanguageSelector.Language.CN;
            ui.Button("Language", chinese ? "English" : "中文", SwitchLanguage, 24).Anchors(0, 0, 0, 0).Pivot(0, 0).Pos(30, 30).Size(180, 54);
            // Only raises a flag; whatever runs the game has to look at it, as
            // HeadlessGame.RunUntil does.
            ui.Button("Quit", L("QUIT"), () => { Click(); GameContent.QuitRequested = true; }, 24).Anchors(1, 0, 1, 0).Pivot(1, 0).Pos(-30, 30).Size(180, 54);
        }

        void Play(string level)
        {
            Click();
            SceneManager.LoadScene(level);
        }

        void SwitchLanguage()
        {
            Click();
            var current = LanguageSelector.Instance.language;
            // Must come before Build, which reads the chosen language for its texts. Anything
            // other than CN switches to CN.
            LanguageSelector.Choose(current == LanguageSelector.Language.CN ? LanguageSelector.Language.EN : LanguageSelector.Language.CN);
            Build();
        }
    }
}

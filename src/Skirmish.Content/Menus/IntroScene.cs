/*
 * Assembles the opening scene in code: dusk atmosphere, camera, low sun, ground with hills, a
 * hovering helicopter and the title canvas. Build only creates and connects objects; after it
 * returns, the components it attached run the scene. GotoMenu receives the duration, SplashRotor
 * sits on the blades, and Splash holds the title text and the black overlay. SkipHint decides
 * once, from a stored setting, whether the line about skipping is shown.
 */
using Skirmish.Content.Arsenal;
using Skirmish.Content.Hud;
using Skirmish.Content.Sounds;
using Skirmish.Game.Battle;
using Skirmish.Game.Ui;

namespace Skirmish.Content.Menus;

/// <summary>
/// Scene 0: a helicopter hovering against a dusk sky with its rotor spinning, the title fading in, and after
/// ten seconds the main menu. From the second start on, any key, button or touch skips it.
/// </summary>
public static class IntroScene
{
    public const string NAME = "intro";
    public const float DURATION = 10f;
    /// <summary>Where the rotor turns, for tests that look at it.</summary>
    public const string ROTOR = "Rotor";

    public static void Build()
    {
        MenuStyle.Atmosphere(new Color(0.85f, 0.45f, 0.25f), 1.1f, new Color(0.55f, 0.42f, 0.40f), new Color(0.40f, 0.30f, 0.28f), new Color(0.12f, 0.10f, 0.10f));

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 1.6f, -11f);
        // Negative pitch looks up. The helicopter is 13 ahead, where 6 degrees raises the line of
        // sight by about 1.4 to y 3.0, close to its height of 3.2.
        cam.transform.rotation = Quat.Euler(-6f, 0f, 0f);
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.AddComponent<AudioListener>();
        var sun = new GameObject("Sun");
        // Yaw 200 points the light back towards the camera at only 8 degrees above the horizon, so
        // the helicopter is lit mostly from behind.
        sun.transform.rotation = Quat.Euler(8f, 200f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.7f, 0.5f);
        light.intensity = 0.9f;

        Ground();
        Helicopter(new Vector3(1.2f, 3.2f, 2f));
        Title();

        new GameObject("Intro").AddComponent<GotoMenu>().duration = DURATION;
        new GameObject("LevelTester").AddComponent<LevelTester>();
        OptionsLayout.Screen.Instantiate();
    }

    static void Ground()
    {
        var m = new ModelBuilder();
        // The slab's upper face is at y 0, and it runs from z -20 to 420, under both the camera
        // and the hills.
        m.Box(new Vector3(0f, -0.5f, 200f), new Vector3(800f, 1f, 440f), new Color(0.16f, 0.13f, 0.12f));
        // Low hills on the horizon, dark against the sky.
        for (int i = 0; i < 9; i++)
        {
            // Sines vary the hills without randomness, so the skyline is the same on each run.
            // Heights lie between 12 and 21. Centres are 60 apart and boxes 90 wide, so neighbours
            // overlap. A centre at 0.3 of the height buries the foot: the first hill, 12 high,
            // reaches from -2.4 to 9.6.
            float x = -240f + i * 60f, h = 12f + 9f * MathF.Abs(MathF.Sin(i * 1.7f));
            m.Box(new Vector3(x, h * 0.3f, 300f), new Vector3(90f, h, 40f), new Color(0.13f, 0.10f, 0.10f), new Vector3(0f, 15f * MathF.Sin(i), 6f * MathF.Cos(i * 2.3f)));
        }
        ModelBuilder.Instance("Ground", m.ToMesh("Intro ground"), new GameObject("Scenery").transform);
    }

    static void Helicopter(Vector3 at)
    {
        var root = new GameObject("Helicopter");
        root.transform.position = at;
        // The nose is at +z, so yaw -62 shows it heading left and away from the camera. The
        // children inherit the slight tilt, rotor included.
        root.transform.rotation = Quat.Euler(4f, -62f, -3f);
        var olive = new Color(0.22f, 0.25f, 0.17f);
        var dark = new Color(0.08f, 0.09f, 0.08f);
        var body = new ModelBuilder()
            .Sphere(new Vector3(0f, 0f, 0.4f), 1.2f, olive, 12, 8)
            .Box(new Vector3(0f, -0.1f, -0.4f), new Vector3(1.7f, 1.6f, 2.2f), olive)
            .Sphere(new Vector3(0f, 0.15f, 1.25f), 0.75f, new Color(0.15f, 0.25f, 0.32f), 10, 6)
            .Cylinder(new Vector3(0f, 0.25f, -3.3f), 0.28f, 4.4f, olive, 8)
            .Box(new Vector3(0f, 0.95f, -5.3f), new Vector3(0.12f, 1.5f, 0.8f), olive, new Vector3(-20f, 0f, 0f))
            .Box(new Vector3(0f, 0.95f, 0f), new Vector3(0.3f, 0.5f, 0.3f), dark)
            .Box(new Vector3(-0.75f, -1.25f, 0f), new Vector3(0.08f, 0.08f, 3.2f), dark)
            .Box(new Vector3(0.75f, -1.25f, 0f), new Vector3(0.08f, 0.08f, 3.2f), dark)
            .Box(new Vector3(-0.6f, -1.05f, 0.6f), new Vector3(0.06f, 0.4f, 0.06f), dark, new Vector3(0f, 0f, -25f))
            .Box(new Vector3(0.6f, -1.05f, 0.6f), new Vector3(0.06f, 0.4f, 0.06f), dark, new Vector3(0f, 0f, 25f));
        ModelBuilder.Instance("Body", body.ToMesh("Intro helicopter"), root.transform);

        // The rotor turns about its own z axis: the mount lays that axis upright.
        var mount = new GameObject("Rotor mount");
        mount.transform.SetParent(root.transform, false);
        mount.transform.localPosition = new Vector3(0f, 1.25f, 0f);
        mount.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        // Two crossed bars make four blades. They are thin along z, the axis that the mount turns
        // upright.
        var blades = new ModelBuilder()
            .Box(Vector3.Zero, new Vector3(9f, 0.32f, 0.05f), dark)
            .Box(Vector3.Zero, new Vector3(0.32f, 9f, 0.05f), dark);
        // The blades are a child of the mount, so their own spin leaves the mount's rotation
        // untouched.
        var rotor = ModelBuilder.Instance(ROTOR, blades.ToMesh("Intro rotor"), mount.transform);
        rotor.AddComponent<SplashRotor>();

        var sound = root.AddComponent<AudioSource>();
        sound.clip = SoundLibrary.Get("rotor_loop");
        sound.loop = true;
        // Fully 2D, so the volume does not depend on the distance to the camera.
        sound.spatialBlend = 0f;
        sound.volume = 0.5f;
        sound.outputAudioMixerGroup = AudioMixer.main.FindMatchingGroups("SFX").FirstOrDefault();
        sound.playOnAwake = true;
    }

    static void Title()
    {
        var canvas = MenuStyle.Canvas("Intro", 5);
        var splash = canvas.gameObject.AddComponent<Splash>();
        // Label writes the name literally, while the line below uses Text, whose string is a key
        // to be translated.
        canvas.Label("Title", "SKIRMISH", 110, TextAnchor.MiddleCenter, Color.white, false).Anchors(0f, 0.5f, 1f, 0.5f).Pivot(0.5f, 0.5f).Pos(0f, 170f).Size(0f, 140f)
            .Raycast(false).Into<Text>(t => splash.presentsTextRenderer = t);
        canvas.Text("Skip", "PRESS ANY KEY", 22, TextAnchor.MiddleCenter, MenuStyle.HINT).Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 40f).Size(0f, 36f)
            .Add<SkipHint>();
        // Added last so that it draws over the title and the hint.
        canvas.Image("Overlay", null, Color.black, false).Stretch().Into<Image>(i => splash.overlay = i);
    }

    /// <summary>Says the intro can be skipped, once it can.</summary>
    sealed class SkipHint : Behaviour
    {
        /// <summary>
        /// Only the presence of the key counts, not its value. Without it the hint hides itself;
        /// because this runs once, a key written during this intro shows the hint only next time.
        /// </summary>
        public override void Start() => gameObject.SetActive(Settings.HasKey(GotoMenu.SEEN_INTRO));
    }
}

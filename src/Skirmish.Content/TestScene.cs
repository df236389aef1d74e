/*
 * Builds two scenes entirely in code, a small one for checking rendering and a heavy one for
 * timing it. Both write the static render settings, then create a camera, a sun and their objects,
 * with boxes coming from one shared helper. In the heavy scene everything to be timed hangs under
 * a single content object, while the camera, the sun and the probe stay outside it. The probe
 * times the full view, switches that content off, times the rest, prints both rates and requests
 * the quit.
 */
using Skirmish.Content.Soldier;
using Skirmish.Engine;

namespace Skirmish.Content;

/// <summary>A small scene for checking the engine and the window: ground, a few boxes, something moving.</summary>
public static class TestScene
{
    public const string NAME = "test";

    /// <summary>The colours the window test looks for.</summary>
    public static readonly Color GROUND = new(0.35f, 0.55f, 0.25f);
    public static readonly Color FOG = new(0.80f, 0.62f, 0.45f);
    public static readonly Color SKY_TINT = new(0.30f, 0.42f, 0.62f);
    public static readonly Color BOX = new(0.85f, 0.15f, 0.12f);

    public static void Build()
    {
        RenderSettings.ambientSkyColor = new Color(0.45f, 0.50f, 0.60f);
        RenderSettings.ambientEquatorColor = new Color(0.35f, 0.35f, 0.35f);
        RenderSettings.ambientGroundColor = new Color(0.20f, 0.18f, 0.15f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = FOG;
        // Squared exponential fog fades as exp(-(density * distance)^2): at 100 m about 0.24 of an
        // object's own colour is left, at 400 m practically none.
        RenderSettings.fogDensity = 0.012f;
        RenderSettings.skybox = Material.Sky(SKY_TINT, 1.3f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 3f, -6f);
        cam.transform.rotation = Quat.Euler(12f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f; c.farClipPlane = 600f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, 30f, 0f);
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional; l.intensity = 1.0f; l.color = new Color(1f, 0.96f, 0.88f);

        // A long ground strip so its far end disappears into the fog.
        Box("Ground", new Vector3(0f, -0.5f, 200f), new Vector3(60f, 1f, 420f), GROUND);
        // The ground's top face lies at y = 0 (centre -0.5, height 1), so each box rests on it by
        // having half its height as centre y, such as 1 for this 2 m box.
        Box("Red box", new Vector3(0f, 1f, 6f), new Vector3(2f, 2f, 2f), BOX).AddComponent<Spin>();
        Box("Blue box", new Vector3(-4f, 0.75f, 9f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.15f, 0.3f, 0.85f));
        Box("Yellow box", new Vector3(4.5f, 0.5f, 8f), new Vector3(1f, 1f, 1f), new Color(0.9f, 0.8f, 0.15f));
        Box("Grey wall", new Vector3(8f, 1.5f, 20f), new Vector3(6f, 3f, 0.5f), new Color(0.6f, 0.6f, 0.62f));
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(-2.5f, 0.6f, 4f);
        ball.AddComponent<MeshFilter>().sharedMesh = Mesh.Sphere(0.6f);
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.95f, 0.95f, 0.95f));
    }

    /// <summary>
    /// The position is in world space even with a parent, because it is assigned after parenting.
    /// The size goes into the mesh rather than the transform's scale, so children added to a box
    /// are not stretched.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, Color color, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(color);
        return go;
    }

    /// <summary>Turns its object at a steady rate and bobs it up and down.</summary>
    public sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 45f;
        Vector3 start;
        /// <summary>
        /// Update places the object relative to this point, so the bobbing cannot drift, but a move
        /// made by other code after Start is overwritten on the next frame.
        /// </summary>
        public override void Start() => start = transform.position;
        public override void Update()
        {
            transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
            // Swings 0.5 m either way around the start height, one cycle taking pi seconds, about
            // 3.1.
            transform.position = start + new Vector3(0f, 0.5f * MathF.Sin(Time.time * 2f), 0f);
        }
    }

    public const string RENDER_BENCH = "render-bench";

    /// <summary>
    /// The drawing benchmark's view: a level-sized terrain (512 m, 2 m cells), 200 boxes and 64 walking
    /// soldiers in front of the camera. <see cref="RenderBenchProbe"/> measures frames per second with all
    /// of it, then with none of it, prints "render.fps_full" and "render.fps_empty" and asks to quit.
    /// </summary>
    public static void BuildRenderBench()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.78f, 0.85f);
        RenderSettings.fogDensity = 0.004f;
        RenderSettings.skybox = Material.Sky(new Color(0.5f, 0.5f, 0.5f), 1.3f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(256f, 14f, 150f);
        cam.transform.rotation = Quat.Euler(14f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.farClipPlane = 800f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(45f, -30f, 0f);
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional;

        var content = new GameObject("Bench content");
        const int N = 256;
        // 256 cells need 257 samples a side. The first index is z, the second x, and Ground relies
        // on the same order.
        var h = new float[N + 1, N + 1];
        for (int z = 0; z <= N; z++)
            for (int x = 0; x <= N; x++)
                h[z, x] = 6f * Mathf.PerlinNoise(x * 0.03f, z * 0.03f) + 1.5f * Mathf.PerlinNoise(x * 0.15f + 7f, z * 0.15f);
        var terrain = new GameObject("Terrain");
        terrain.transform.SetParent(content.transform, false);
        var tr = terrain.AddComponent<TerrainRenderer>();
        // The 2 m cell size must agree with the divisor in Ground, or boxes and soldiers lose
        // contact with the terrain.
        tr.SetHeights(h, 2f);
        tr.sharedMaterial = new Material(Color.white) { name = "Terrain" };
        // Takes the sample at the cell's lower corner without interpolating: x = 257.9 gives
        // column 128. The clamp keeps positions beyond the edge inside the array.
        float Ground(float x, float z) => h[Math.Clamp((int)(z / 2f), 0, N), Math.Clamp((int)(x / 2f), 0, N)];

        // The fixed seed repeats the same layout on each run, which keeps results comparable.
        // Adding or reordering draws changes the boxes that follow.
        var rng = new System.Random(7);
        for (int i = 0; i < 200; i++)
        {
            float x = 256f + (float)(rng.NextDouble() * 160 - 80), z = 175f + (float)(rng.NextDouble() * 140);
            var size = new Vector3(1f + (float)rng.NextDouble() * 3f, 1f + (float)rng.NextDouble() * 3f, 1f + (float)rng.NextDouble() * 3f);
            var col = new Color(0.3f + 0.6f * (float)rng.NextDouble(), 0.3f + 0.6f * (float)rng.NextDouble(), 0.3f + 0.6f * (float)rng.NextDouble());
            Box("Box " + i, new Vector3(x, Ground(x, z) + size.Y * 0.5f, z), size, col, content.transform);
        }
        for (int i = 0; i < 64; i++)
        {
            // Eight columns 4 m apart and eight rows 3.5 m apart: i = 63 stands at x = 270, z =
            // 196.5.
            float x = 256f - 14f + (i % 8) * 4f, z = 172f + (i / 8) * 3.5f;
            var root = new GameObject("Soldier " + i);
            root.transform.SetParent(content.transform, false);
            root.transform.position = new Vector3(x, Ground(x, z), z);
            // The camera looks along +z, so 180 degrees faces it; the remainder turns soldiers up
            // to 80 degrees further.
            root.transform.rotation = Quat.Euler(0f, 180f + (i % 5) * 20f, 0f);
            SoldierRig.Build(root.transform, i % 2 == 0 ? new Color(0.2f, 0.3f, 1f) : new Color(1f, 0.2f, 0.15f), out var anim, out _);
            anim.SetLayerWeight(SoldierPoses.AIM_LAYER, 1f);
            root.AddComponent<BenchWalker>().Set(anim, i);
        }
        // The probe must not be a child of the content, since deactivating that would stop its own
        // Update before the second measurement.
        new GameObject("Bench probe").AddComponent<RenderBenchProbe>().content = content;
    }

    /// <summary>Keeps a benchmark soldier walking, running or crouching on the spot.</summary>
    public sealed class BenchWalker : Behaviour
    {
        Animator? anim; int index;
        public void Set(Animator a, int i) { anim = a; index = i; }
        public override void Update()
        {
            if (anim == null) return;
            // The index modulo 4 picks the gait: 0 walks, 1 sprints, 2 moves crouched, 3 stands
            // still.
            anim.SetBool("moving", index % 4 != 3);
            anim.SetBool("sprinting", index % 4 == 1);
            anim.SetFloat("movement y", index % 4 == 1 ? 5f : 2f);
            anim.SetLayerWeight(SoldierPoses.CROUCH_LAYER, index % 4 == 2 ? 1f : 0f);
            // Adding the index shifts each soldier's phase, so they do not lean in unison.
            anim.SetFloat("lean", MathF.Sin(Time.time + index) * 0.5f);
        }
    }

    /// <summary>Measures drawing speed with and without the benchmark content, then quits.</summary>
    public sealed class RenderBenchProbe : Behaviour
    {
        public GameObject? content;
        /// <summary>
        /// Seconds, applied to each of the two phases, so a full run takes about 14 s.
        /// </summary>
        public float warmup = 2f, measure = 5f;
        double phaseStart; int frames; int phase; double fullFps;

        public override void Start() => phaseStart = Time.realtimeSinceStartup;

        public override void Update()
        {
            double now = Time.realtimeSinceStartup, t = now - phaseStart;
            // Holding the count at zero keeps frames drawn while the scene settles out of the
            // result.
            if (t < warmup) { frames = 0; return; }
            frames++;
            if (t < warmup + measure) return;
            // Divides by the time really counted, not the nominal 5 s, as the last frame
            // overshoots: 300 frames at t = 7.1 give 300 / 5.1 = 58.8.
            double fps = frames / (t - warmup);
            if (phase == 0)
            {
                fullFps = fps;
                content?.SetActive(false);
                // Resetting the start time gives the empty view a warm-up of its own.
                phase = 1; phaseStart = now; frames = 0;
                return;
            }
            // The invariant culture keeps a point as decimal separator whatever the machine's
            // locale.
            Console.WriteLine($"render.fps_full: {fullFps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}");
            Console.WriteLine($"render.fps_empty: {fps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}");
            // Quitting is only requested here, so disabling the probe keeps a later frame from
            // printing the results again.
            enabled = false;
            GameContent.QuitRequested = true;
        }
    }
}

/*
 * Builds a fixed scene and times how fast it is drawn. Build hangs terrain, boxes and soldiers
 * under a single content object and hands that object to the probe, while a walker on each soldier
 * changes its animation every frame. The probe times the full scene, switches the content object
 * off, times the rest, then prints both rates and requests the end of the run.
 */
using Skirmish.Content.Soldier;
using Skirmish.Engine;

namespace Skirmish.Content.Samples;

/// <summary>The scene the drawing benchmark opens in the window (bench/ runs the program with --level render-bench).</summary>
public static class RenderBenchScene
{
    public const string NAME = "render-bench";

    /// <summary>
    /// The drawing benchmark's view: a level-sized terrain (512 m, 2 m cells), 200 boxes and 64 walking
    /// soldiers in front of the camera. <see cref="RenderBenchProbe"/> measures frames per second with all
    /// of it, then with none of it, prints "render.fps_full" and "render.fps_empty" and asks to quit.
    /// </summary>
    public static void Build()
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

        // Whatever should vanish for the second measurement must be a child of this object.
        // Camera, sun and probe stay outside it, so the view is still drawn and the probe still
        // updates once it is inactive.
        var content = new GameObject("Bench content");
        const int N = 256;
        // 256 cells need 257 samples a side; at 2 m a cell that spans 512 m. The row index is z
        // and the column index x.
        var h = new float[N + 1, N + 1];
        for (int z = 0; z <= N; z++)
            for (int x = 0; x <= N; x++)
                h[z, x] = 6f * Mathf.PerlinNoise(x * 0.03f, z * 0.03f) + 1.5f * Mathf.PerlinNoise(x * 0.15f + 7f, z * 0.15f);
        var terrain = new GameObject("Terrain");
        terrain.transform.SetParent(content.transform, false);
        var tr = terrain.AddComponent<TerrainRenderer>();
        tr.SetHeights(h, 2f);
        tr.sharedMaterial = new Material(Color.white) { name = "Terrain" };
        // Reads the sample at the cell's lower corner without interpolating: x = 257.9 gives
        // column 128. The clamp keeps positions off the terrain inside the array.
        float Ground(float x, float z) => h[Math.Clamp((int)(z / 2f), 0, N), Math.Clamp((int)(x / 2f), 0, N)];

        // The fixed seed repeats the same boxes every run, which keeps results comparable. Adding
        // or reordering draws from it changes the layout that follows.
        var rng = new System.Random(7);
        for (int i = 0; i < 200; i++)
        {
            float x = 256f + (float)(rng.NextDouble() * 160 - 80), z = 175f + (float)(rng.NextDouble() * 140);
            var size = new Vector3(1f + (float)rng.NextDouble() * 3f, 1f + (float)rng.NextDouble() * 3f, 1f + (float)rng.NextDouble() * 3f);
            var col = new Color(0.3f + 0.6f * (float)rng.NextDouble(), 0.3f + 0.6f * (float)rng.NextDouble(), 0.3f + 0.6f * (float)rng.NextDouble());
            TestScene.Box("Box " + i, new Vector3(x, Ground(x, z) + size.Y * 0.5f, z), size, col, content.transform);
        }
        for (int i = 0; i < 64; i++)
        {
            // Eight columns 4 m apart and eight rows 3.5 m apart: i = 13 is column 5, row 1, at x
            // = 262, z = 175.5.
            float x = 256f - 14f + (i % 8) * 4f, z = 172f + (i / 8) * 3.5f;
            var root = new GameObject("Soldier " + i);
            root.transform.SetParent(content.transform, false);
            root.transform.position = new Vector3(x, Ground(x, z), z);
            root.transform.rotation = Quat.Euler(0f, 180f + (i % 5) * 20f, 0f);
            SoldierRig.Build(root.transform, i % 2 == 0 ? new Color(0.2f, 0.3f, 1f) : new Color(1f, 0.2f, 0.15f), out var anim, out _);
            anim.SetLayerWeight(SoldierPoses.AIM_LAYER, 1f);
            root.AddComponent<BenchWalker>().Set(anim, i);
        }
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
            // The index modulo 4 picks the gait: 0 walks, 1 sprints, 2 moves crouched, 3 stands.
            // The index also offsets the lean's sine, so the soldiers don't sway in step.
            anim.SetBool("moving", index % 4 != 3);
            anim.SetBool("sprinting", index % 4 == 1);
            anim.SetFloat("movement y", index % 4 == 1 ? 5f : 2f);
            anim.SetLayerWeight(SoldierPoses.CROUCH_LAYER, index % 4 == 2 ? 1f : 0f);
            anim.SetFloat("lean", MathF.Sin(Time.time + index) * 0.5f);
        }
    }

    /// <summary>Measures drawing speed with and without the benchmark content, then quits.</summary>
    public sealed class RenderBenchProbe : Behaviour
    {
        public GameObject? content;
        public float warmup = 2f, measure = 5f;
        /// <summary>
        /// phaseStart and frames belong to the current phase and restart with it; fullFps carries
        /// the first result over to the final printout.
        /// </summary>
        double phaseStart; int frames; int phase; double fullFps;

        public override void Start() => phaseStart = Time.realtimeSinceStartup;

        public override void Update()
        {
            double now = Time.realtimeSinceStartup, t = now - phaseStart;
            // Holding the count at zero here keeps warm-up frames out of the rate.
            if (t < warmup) { frames = 0; return; }
            frames++;
            if (t < warmup + measure) return;
            // Divides by the time really elapsed, since the last frame usually overshoots the
            // window: 300 frames at t = 7.02 s give 300 / 5.02, about 59.8.
            double fps = frames / (t - warmup);
            if (phase == 0)
            {
                fullFps = fps;
                content?.SetActive(false);
                // Resetting phaseStart gives the emptied scene a warm-up of its own before it is
                // counted.
                phase = 1; phaseStart = now; frames = 0;
                return;
            }
            Console.WriteLine($"render.fps_full: {fullFps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}");
            Console.WriteLine($"render.fps_empty: {fps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}");
            // Stops further updates, so the results print once even if more frames run before the
            // program quits.
            enabled = false;
            GameContent.QuitRequested = true;
        }
    }
}

using System.Diagnostics;
using Skirmish.Engine;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Weapons;

namespace Skirmish.Bench;

/// <summary>
/// The frame cost of bullets in flight over a level: a 512 m rolling terrain with 300 buildings and walls,
/// 500 rifle bullets kept in the air a few metres above the ground in all directions. Reports the frame time with the
/// bullets minus the same scene's frame time without them, and how many were in flight on average.
/// </summary>
public static class WeaponsBench
{
    const int BULLETS = 500;
    const int WINDOW = 10;
    const int WINDOWS = 120;

    public static void Run(Action<string, double> report)
    {
        var host = new HeadlessHost();
        Skirmish.Engine.Random.InitState(11);
        BuildLevel();
        var managers = new GameObject("_Managers");
        var registry = managers.AddComponent<ActorManager>();
        registry.team0Bots = 0;
        registry.team1Bots = 0;
        registry.StartGame();

        var bullet = new Template("Bench bullet", () =>
        {
            var go = new GameObject("Bullet");
            go.AddComponent<Projectile>().configuration = new Projectile.Configuration
            {
                speed = 360f, lifetime = 4f, damage = 24f, makesFlybySound = true,
                damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.55f),
            };
            return go;
        });

        host.Step(30);
        double empty = TimeFrames(host, 600);

        var rng = new System.Random(5);
        var live = new List<Projectile>(BULLETS);
        double total = 0;
        long alive = 0;
        for (int wdw = 0; wdw < WINDOWS; wdw++)
        {
            // Top up (some new bullets start against a wall and end at once); a bullet's first frame, its
            // registration, belongs to shooting, not to flight.
            for (int top = 0; top < 4; top++)
            {
                live.RemoveAll(p => !Object.IsAlive(p));
                if (live.Count >= BULLETS) break;
                while (live.Count < BULLETS) live.Add(Spawn(bullet, rng));
                host.Step(1);
            }
            live.RemoveAll(p => !Object.IsAlive(p));
            int atStart = live.Count;
            total += TimeFrames(host, WINDOW);
            live.RemoveAll(p => !Object.IsAlive(p));
            alive += (atStart + live.Count) / 2;
        }
        double withBullets = total / WINDOWS;
        report("weapons.frame_ms_500_bullets", Math.Max(0, withBullets - empty));
        report("weapons.frame_ms_scene_without_bullets", empty);
        report("weapons.bullets_in_flight_avg", alive / (double)WINDOWS);
    }

    static double TimeFrames(HeadlessHost host, int frames)
    {
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    static Projectile Spawn(Template bullet, System.Random rng)
    {
        float x = (float)(rng.NextDouble() * 300 - 150), z = (float)(rng.NextDouble() * 300 - 150);
        float yaw = (float)(rng.NextDouble() * 360);
        var from = new Vector3(x, Ground(x, z) + 1.6f + (float)rng.NextDouble() * 4f, z);
        var rotation = Quat.Euler(-0.5f - (float)(rng.NextDouble() * 3), yaw, 0f);
        return bullet.Instantiate(from, rotation).GetComponent<Projectile>()!;
    }

    static float Ground(float x, float z) => 3f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.017f) + 1.5f * MathF.Sin(x * 0.07f + z * 0.05f);

    static void BuildLevel()
    {
        const int samples = 257;
        const float cell = 2f;
        var terrain = new GameObject("Terrain");
        terrain.transform.position = new Vector3(-256f, 0f, -256f);
        terrain.AddComponent<TerrainCollider>().heightfield =
            Heightfield.FromFunction(samples, samples, cell, (x, z) => Ground(x - 256f, z - 256f));
        var rng = new System.Random(3);
        for (int i = 0; i < 300; i++)
        {
            float x = (float)(rng.NextDouble() * 480 - 240), z = (float)(rng.NextDouble() * 480 - 240);
            bool wall = i % 3 == 0;
            var size = wall ? new Vector3(8f, 1.2f, 0.4f) : new Vector3(6f + (float)rng.NextDouble() * 6f, 4f + (float)rng.NextDouble() * 6f, 6f + (float)rng.NextDouble() * 6f);
            var go = new GameObject(wall ? "Wall" : "Building");
            go.transform.position = new Vector3(x, Ground(x, z) + size.Y / 2f, z);
            go.transform.rotation = Quat.Euler(0f, (float)(rng.NextDouble() * 90), 0f);
            go.AddComponent<BoxCollider>().size = size;
        }
    }
}

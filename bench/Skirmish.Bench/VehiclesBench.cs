using System.Diagnostics;
using Skirmish.Content.Vehicles;
using Skirmish.Engine;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Bench;

/// <summary>
/// The frame of a physics step with 32 and with 64 light cars of the content driving circles on a 512 m
/// heightfield, each with a driver at the wheel: wheels, bodies, the cars' own steps (steering, engine,
/// the ram test) and the wheel models; and with 16 tanks driving circles (ten wheels, a turret on its
/// joint and a gun on its hinge each, the tracks fitted and scrolled). One thread.
/// </summary>
public static class VehiclesBench
{
    const int WARMUP_STEPS = 120;
    const int STEPS = 600;

    sealed class CircleDriver : IdleController
    {
        public Vector2 input = new(0.3f, 0.8f);
        public override Vector2 CarInput() => input;
    }

    public static void Run(Action<string, double> report)
    {
        // A first run, not reported, so that compiling the code paths (and what first happens once, like the first crash) is not measured.
        Measure(32);
        foreach (int n in new[] { 32, 64 })
        {
            var (mean, max, moving) = Measure(n);
            report($"vehicles.step_ms_{n}", mean);
            report($"vehicles.step_ms_{n}_max", max);
            report($"vehicles.moving_{n}", moving);
        }
        var (tankMean, tankMax, tanksMoving) = Measure(TANKS, tanks: true);
        report($"vehicles.step_ms_{TANKS}_tanks", tankMean);
        report($"vehicles.step_ms_{TANKS}_tanks_max", tankMax);
        report($"vehicles.moving_{TANKS}_tanks", tanksMoving);
    }

    const int TANKS = 16;

    static (double mean, double max, int moving) Measure(int count, bool tanks = false)
    {
        var host = new HeadlessHost();
        var go = new GameObject("terrain");
        go.transform.position = new Vector3(-256, 0, -256);
        var terrain = go.AddComponent<TerrainCollider>();
        terrain.heightfield = Heightfield.FromFunction(257, 257, 2f,
            (x, z) => 6f * Mathf.PerlinNoise(x * 0.006f + 2, z * 0.006f) + 1f * Mathf.PerlinNoise(x * 0.04f, z * 0.04f + 2));
        var cars = new List<Vehicle>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(-140 + (i % 8) * 40, 0, -140 + (i / 8) * 40);
            at.Y = terrain.SampleHeight(at);
            var template = tanks ? VehicleTemplates.Tank(i % 2) : VehicleTemplates.LightCar(i % 2);
            cars.Add(template.Instantiate(at, Quat.AngleAxis(i * 37f, Vector3.UnitY)).GetComponent<Vehicle>()!);
        }
        host.frameStep = Time.fixedDeltaTime;
        host.Step(10);
        foreach (var car in cars) Seat(car);
        host.Step(WARMUP_STEPS);
        // What the earlier worlds left behind is collected now, not in the middle of the measured steps.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double sum = 0, max = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < STEPS; i++)
        {
            sw.Restart();
            host.Step(1);
            double ms = sw.Elapsed.TotalMilliseconds;
            sum += ms;
            if (ms > max) max = ms;
        }
        int moving = cars.Count(c => c && c.Velocity().Length() > 3f && c.transform.up.Y > 0.8f);
        return (sum / STEPS, max, moving);
    }

    static void Seat(Vehicle car)
    {
        var go = new GameObject("driver");
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var driver = go.AddComponent<CircleDriver>();
        driver.actor = actor;
        actor.controller = driver;
        go.SetActive(true);
        actor.aiControlled = true;
        actor.SpawnAt(car.transform.position);
        actor.EnterSeat(car.seats[0]);
    }
}

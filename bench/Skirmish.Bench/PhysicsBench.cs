/*
 * Measures how many ray and sphere casts per second the physics answers, and how long a step of a
 * crowded scene takes. Run calls Queries and then Step; both get their ground from Level, with
 * fixed seeds so that each run meets the same scene. Step calls MeasureStep several times, each
 * with a fresh host, and compares the position hashes of like runs to report whether the
 * simulation repeats itself. Body counts travel from MeasureStep to Step through two static
 * fields.
 */
using System.Diagnostics;
using Skirmish.Engine;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Bench;

/// <summary>
/// Physics against a level-sized fixture: a 512 m heightfield with 500 static boxes for queries, and a
/// busy step with 64 jointed 11-body ragdolls, 16 driving cars and 200 loose boxes.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// All bits set except bit 11, since -2049 is ~(1 &lt;&lt; 11); as a layer mask it leaves out
    /// layer 11.
    /// </summary>
    const int BULLET_MASK = -2049;

    public static void Run(Action<string, double> report)
    {
        Queries(report);
        Step(report);
    }

    static TerrainCollider Level(int seed)
    {
        var go = new GameObject("terrain");
        // 257 samples 2 m apart span 256 * 2 = 512 m, so moving the corner by -256 centres the
        // terrain on the origin.
        go.transform.position = new Vector3(-256, 0, -256);
        var t = go.AddComponent<TerrainCollider>();
        t.heightfield = Heightfield.FromFunction(257, 257, 2f,
            (x, z) => 18f * Mathf.PerlinNoise(x * 0.006f + seed, z * 0.006f) + 3f * Mathf.PerlinNoise(x * 0.04f, z * 0.04f + seed));
        // The order of the draws fixes the layout: one more NextDouble in the loop moves every
        // later box and makes the figures incomparable with earlier ones.
        var r = new System.Random(seed);
        for (int i = 0; i < 500; i++)
        {
            var b = new GameObject("building");
            float x = (float)(r.NextDouble() * 480 - 240), z = (float)(r.NextDouble() * 480 - 240);
            var size = new Vector3(1 + (float)r.NextDouble() * 9, 1 + (float)r.NextDouble() * 7, 1 + (float)r.NextDouble() * 9);
            // The centre sits half a height above the ground less 0.3 m, so the underside is sunk
            // 0.3 m, which narrows the gap on slopes. With ground at 10 and a height of 4 the
            // centre is at 11.7 and the underside at 9.7.
            b.transform.position = new Vector3(x, t.SampleHeight(new Vector3(x, 0, z)) + size.Y * 0.5f - 0.3f, z);
            b.transform.rotation = Quat.AngleAxis((float)r.NextDouble() * 360f, Vector3.UnitY);
            b.AddComponent<BoxCollider>().size = size;
        }
        return t;
    }

    static void Queries(Action<string, double> report)
    {
        var host = new HeadlessHost();
        var t = Level(1);
        host.Step(2);
        var r = new System.Random(7);
        const int N = 200_000;
        // Origins and directions are drawn into arrays beforehand, so that the timed loops hold
        // little besides the casts.
        var longO = new Vector3[N]; var longD = new Vector3[N];
        var downO = new Vector3[N];
        for (int i = 0; i < N; i++)
        {
            float x = (float)(r.NextDouble() * 500 - 250), z = (float)(r.NextDouble() * 500 - 250);
            longO[i] = new Vector3(x, t.SampleHeight(new Vector3(x, 0, z)) + 1.5f, z);
            // Pitch runs from -10 to 5 degrees, negative being down because Euler gets it negated,
            // so about two thirds of the long rays dip below the horizontal.
            float yaw = (float)(r.NextDouble() * 360), pitch = (float)(r.NextDouble() * 15 - 10);
            longD[i] = Quat.Euler(-pitch, yaw, 0) * Vector3.UnitZ;
            float x2 = (float)(r.NextDouble() * 500 - 250), z2 = (float)(r.NextDouble() * 500 - 250);
            downO[i] = new Vector3(x2, t.SampleHeight(new Vector3(x2, 0, z2)) + 1f, z2);
        }
        // warm up
        int hits = 0;
        for (int i = 0; i < 20000; i++) if (Physics.Raycast(longO[i], longD[i], out _, 100f, BULLET_MASK)) hits++;

        var sw = Stopwatch.StartNew();
        hits = 0;
        for (int i = 0; i < N; i++) if (Physics.Raycast(longO[i], longD[i], out _, 100f, BULLET_MASK)) hits++;
        double longRate = N / sw.Elapsed.TotalSeconds;
        sw.Restart();
        for (int i = 0; i < N; i++) if (Physics.Raycast(downO[i], -Vector3.UnitY, out _, 2f, BULLET_MASK)) hits++;
        double downRate = N / sw.Elapsed.TotalSeconds;
        // The harmonic mean is the rate of an equal mix of both kinds, so the slower one weighs
        // more: 1 and 4 million per second give 2 / (1 + 0.25) = 1.6 million, not 2.5.
        report("physics.raycasts_per_s", 2.0 / (1.0 / longRate + 1.0 / downRate));
        report("physics.raycasts_long_100m_per_s", longRate);
        report("physics.raycasts_down_2m_per_s", downRate);

        const int M = 50_000;
        sw.Restart();
        for (int i = 0; i < M; i++) if (Physics.SphereCast(longO[i], 0.4f, longD[i], out _, 50f, BULLET_MASK)) hits++;
        double sLong = M / sw.Elapsed.TotalSeconds;
        sw.Restart();
        // These origins lie 1 m above the terrain and are raised to 2 m here, so over flat open
        // ground the 0.4 m sphere touches down after 1.6 m of its 3 m reach.
        for (int i = 0; i < M; i++) if (Physics.SphereCast(downO[i] + Vector3.UnitY, 0.4f, -Vector3.UnitY, out _, 3f, BULLET_MASK)) hits++;
        double sDown = M / sw.Elapsed.TotalSeconds;
        report("physics.spherecasts_per_s", 2.0 / (1.0 / sLong + 1.0 / sDown));
        report("physics.spherecasts_long_50m_per_s", sLong);
        report("physics.spherecasts_down_3m_per_s", sDown);
        // The count covers all four timed loops. This key appears only if no cast hit anything, a
        // sign that the rates above were measured against empty space.
        if (hits == 0) report("physics.query_hits", 0);
    }

    static void Step(Action<string, double> report)
    {
        // A throw-away run first, so that compiling the physics code does not land on the first figure.
        MeasureStep(false, out _);
        var single = MeasureStep(false, out var hashA);
        // Must be read before the next MeasureStep, which overwrites the field.
        int awake = awakeAtEnd;
        MeasureStep(false, out var hashB);
        var multi = MeasureStep(true, out var hashM1);
        MeasureStep(true, out var hashM2);
        report("physics.step_ms", single.mean);
        report("physics.step_ms_max", single.max);
        report("physics.step_ms_multithreaded", multi.mean);
        report("physics.step_ms_multithreaded_max", multi.max);
        // The hashes are compared exactly, with no tolerance, so even a tiny drift that reaches
        // the sum reports 0.
        report("physics.step_deterministic_single_thread", hashA == hashB ? 1 : 0);
        report("physics.step_deterministic_multithreaded", hashM1 == hashM2 ? 1 : 0);
        // Of the single-thread run: how many bodies still move at its end (the rest sleep).
        report("physics.awake_bodies_end", awake);
        report("physics.bodies", bodiesAtEnd);
    }

    /// <summary>
    /// Written at the end of each MeasureStep and valid until the next one.
    /// </summary>
    static int awakeAtEnd, bodiesAtEnd;

    /// <summary>
    /// Builds the scene in a new host, then times 240 steps one by one. Mean and max are
    /// milliseconds per step; hash condenses the final positions of the bodies, for comparison with
    /// another run.
    /// </summary>
    static (double mean, double max) MeasureStep(bool threaded, out double hash)
    {
        var host = new HeadlessHost();
        var rt = host.runtime;
        rt.physics.multithreaded = threaded;
        var t = Level(2);
        var r = new System.Random(3);
        // i % 8 is the column and i / 8 the row of a grid with 30 m spacing, so i = 9 lands at x =
        // -90, z = -90. The ragdolls draw from the same generator as the crates below, so a
        // further draw in Ragdoll would move the crates too.
        for (int i = 0; i < 64; i++) Ragdoll(t, new Vector3(-120 + (i % 8) * 30, 0, -120 + (i / 8) * 30), r);
        var cars = new List<WheelCollider[]>();
        for (int i = 0; i < 16; i++) cars.Add(Car(t, new Vector3(-100 + (i % 4) * 60, 0, 40 + (i / 4) * 40), i * 37f));
        for (int i = 0; i < 200; i++)
        {
            float x = (float)(r.NextDouble() * 200 - 100), z = (float)(r.NextDouble() * 200 - 100);
            var b = new GameObject("crate");
            b.transform.position = new Vector3(x, t.SampleHeight(new Vector3(x, 0, z)) + 2f + (float)r.NextDouble() * 6f, z);
            b.transform.rotation = Quat.Euler((float)r.NextDouble() * 90, (float)r.NextDouble() * 90, 0);
            b.AddComponent<BoxCollider>().size = new Vector3(0.6f + (float)r.NextDouble(), 0.6f + (float)r.NextDouble(), 0.6f + (float)r.NextDouble());
            b.AddComponent<Rigidbody>().mass = 20f;
        }
        // one fixed step per frame
        host.frameStep = Time.fixedDeltaTime;
        // These steps are not timed: everything was placed above the ground and starts to drop
        // here, with the cars' motors still off.
        host.Step(30);
        // Indices 0 and 1 are the front wheels in the order Car returns them; they alone steer,
        // while all four drive.
        foreach (var w in cars) { foreach (var wc in w) wc.motorTorque = 400f; w[0].steerAngle = w[1].steerAngle = 15f; }
        const int steps = 240;
        double sum = 0, max = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            // The clock covers the whole host frame, not only the solver; each frame holds one
            // fixed step, so a sample is the cost of one step.
            host.Step(1);
            double ms = sw.Elapsed.TotalMilliseconds;
            sum += ms; if (ms > max) max = ms;
        }
        awakeAtEnd = rt.physics.awakeBodyCount;
        bodiesAtEnd = rt.physics.bodyCount;
        hash = 0;
        foreach (var rb in Object.FindObjectsOfType<Rigidbody>())
        {
            var p = rb.transform.position;
            // Scaling the running value makes the order count as well as the positions, so like
            // runs match only if FindObjectsOfType lists the bodies in the same order.
            hash = hash * 1.000001 + p.X * 3.1 + p.Y * 7.3 + p.Z * 11.7;
        }
        return (sum / steps, max);
    }

    /// <summary>Eleven capsules (hips, spine, chest, head, arms, legs) joined with slerp-driven joints.</summary>
    static void Ragdoll(TerrainCollider t, Vector3 at, System.Random r)
    {
        // The root starts 1.2 to 2.2 m above the ground. The shin reaches lowest, 0.72 + 0.42 / 2
        // = 0.93 m below the root, so at least 0.27 m stays free on level ground.
        at.Y = t.SampleHeight(at) + 1.2f + (float)r.NextDouble();
        var root = new GameObject("ragdoll") { layer = 10 };
        root.transform.position = at;
        root.transform.rotation = Quat.AngleAxis((float)r.NextDouble() * 360, Vector3.UnitY);
        // Each parent is an index into this same array and must name an earlier row, because the
        // loop below looks up the parent's body while it is still filling the list. -1 marks the
        // hips, which get no joint. Positions are relative to the root, not to the parent.
        var parts = new (string name, int parent, Vector3 pos, float len, int dir, float mass)[]
        {
            ("hips", -1, new Vector3(0, 0, 0), 0.3f, 0, 12f),
            ("spine", 0, new Vector3(0, 0.22f, 0), 0.25f, 0, 8f),
            ("chest", 1, new Vector3(0, 0.44f, 0), 0.35f, 0, 10f),
            ("head", 2, new Vector3(0, 0.72f, 0), 0.22f, 1, 5f),
            ("arm.l", 2, new Vector3(-0.35f, 0.5f, 0), 0.3f, 0, 2.5f),
            ("fore.l", 4, new Vector3(-0.65f, 0.5f, 0), 0.28f, 0, 2f),
            ("arm.r", 2, new Vector3(0.35f, 0.5f, 0), 0.3f, 0, 2.5f),
            ("fore.r", 6, new Vector3(0.65f, 0.5f, 0), 0.28f, 0, 2f),
            ("thigh.l", 0, new Vector3(-0.12f, -0.3f, 0), 0.42f, 1, 7f),
            ("shin.l", 8, new Vector3(-0.12f, -0.72f, 0), 0.42f, 1, 4f),
            ("thigh.r", 0, new Vector3(0.12f, -0.3f, 0), 0.42f, 1, 7f),
        };
        var bodies = new Rigidbody[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var go = new GameObject(p.name) { layer = 10 };
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = p.pos;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.direction = p.dir; cap.radius = 0.08f; cap.height = p.len;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = p.mass;
            bodies[i] = rb;
            if (p.parent < 0) continue;
            var j = go.AddComponent<ConfigurableJoint>();
            j.connectedBody = bodies[p.parent];
            // The joint sits halfway between the centres of the part and its parent, converted to
            // the part's own space. For the head that is (0.72 + 0.44) / 2 = 0.58 above the root,
            // or 0.14 below the head's centre.
            j.anchor = go.transform.InverseTransformPoint(root.transform.TransformPoint((p.pos + parts[p.parent].pos) * 0.5f));
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.angularXMotion = ConfigurableJointMotion.Limited;
            j.lowAngularXLimit = new SoftJointLimit(-40f); j.highAngularXLimit = new SoftJointLimit(40f);
            j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
            j.angularYLimit = new SoftJointLimit(35f); j.angularZLimit = new SoftJointLimit(35f);
            j.rotationDriveMode = RotationDriveMode.Slerp;
            j.slerpDrive = new JointDrive(700f, 3f, 1e13f);
        }
    }

    static WheelCollider[] Car(TerrainCollider t, Vector3 at, float yaw)
    {
        at.Y = t.SampleHeight(at) + 1.5f;
        var root = new GameObject("car") { layer = 12 };
        root.transform.position = at;
        root.transform.rotation = Quat.AngleAxis(yaw, Vector3.UnitY);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        var hull = new GameObject("hull") { layer = 12 };
        hull.transform.SetParent(root.transform, false);
        // The hull is 0.6 m high and centred 0.3 m up, so its underside is level with the wheel
        // centres and the 0.4 m wheels reach below it.
        hull.transform.localPosition = new Vector3(0, 0.3f, 0);
        hull.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        // Below the hull's underside, which makes the car harder to tip over when it is driven
        // with the wheels turned.
        rb.centerOfMass = new Vector3(0, -0.1f, 0);
        var wheels = new WheelCollider[4];
        int k = 0;
        // The front pair (z = 1.4) has to stay first, since MeasureStep steers the wheels by
        // index.
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = new GameObject("wheel") { layer = 12 };
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.4f;
            wheels[k++] = wc;
        }
        return wheels;
    }
}

using System.Collections;
using System.Diagnostics;
using Skirmish.Content;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Bench;

/// <summary>
/// 64 soldiers knocked over at once on flat ground: the time of one physics step (the behaviours' physics
/// handlers and the world step) while they fall and lie, with the single-thread step the engine uses by
/// default and with the threaded one; also the whole frame (the joints' targets, the animation of the bodies
/// underneath). Each soldier is the game's soldier body: an 11-segment ragdoll on 10 driven joints, beside the
/// animated body with its kinematic hit zones.
/// </summary>
public static class RagdollBench
{
    const int SOLDIERS = 64;
    const int WARM_STEPS = 30, MEASURED_STEPS = 300;
    static int bodies;

    public static void Run(Action<string, double> report)
    {
        // A throw-away run first, so that compiling the code does not land on the first figure.
        Measure(false);
        var single = Measure(false);
        var threaded = Measure(true);
        report("ragdoll.step_ms_64", single.mean);
        report("ragdoll.step_ms_64_p99", single.p99);
        report("ragdoll.step_ms_64_threaded", threaded.mean);
        report("ragdoll.step_ms_64_threaded_p99", threaded.p99);
        report("ragdoll.frame_ms_64", single.frame);
        report("ragdoll.bodies", bodies);
    }

    static (double mean, double p99, double frame) Measure(bool multithreaded)
    {
        var host = new HeadlessHost();
        host.runtime.physics.multithreaded = multithreaded;
        Skirmish.Engine.Random.InitState(5);
        // First in the behaviour list, so its physics handler opens each step.
        var probe = new GameObject("Step probe").AddComponent<StepProbe>();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var soldiers = new List<ActiveRaggy>();
        for (int i = 0; i < SOLDIERS; i++)
            soldiers.Add(DemoSoldier.Build(new Vector3(i % 8 * 3f, 0f, i / 8 * 3f), Random.Range(0f, 360f), Color.blue));
        bodies = soldiers.Sum(s => s.rigidbodies.Length);
        host.Step(2);
        foreach (var s in soldiers)
        {
            s.SetDrive(700f, 3f);
            s.Ragdoll(Random.insideUnitSphere * 2f);
            s.MainRigidbody()?.AddForce(Vector3.up * 100f + Random.onUnitSphere * 60f, ForceMode.Impulse);
        }
        host.Step(WARM_STEPS);
        probe.samples.Clear();
        var frames = Stopwatch.StartNew();
        host.Step(MEASURED_STEPS);
        double frame = frames.Elapsed.TotalMilliseconds / MEASURED_STEPS;
        int ragdolled = soldiers.Count(s => s.state == ActiveRaggy.State.Ragdoll);
        if (ragdolled != SOLDIERS) throw new InvalidOperationException($"only {ragdolled} of {SOLDIERS} soldiers stayed ragdolled");
        var ms = probe.samples.OrderBy(x => x).ToArray();
        return (ms.Average(), ms[(int)(ms.Length * 0.99)], frame);
    }

    /// <summary>Starts a clock in the first physics handler of a step and reads it right after the world step.</summary>
    sealed class StepProbe : Behaviour
    {
        public readonly List<double> samples = new();
        readonly Stopwatch clock = new();

        public override void Start() => StartCoroutine(AfterSteps());

        public override void FixedUpdate() => clock.Restart();

        IEnumerator AfterSteps()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                if (clock.IsRunning) samples.Add(clock.Elapsed.TotalMilliseconds);
                clock.Reset();
            }
        }
    }
}

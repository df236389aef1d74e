/*
 * Exercises the Animator with a headless host: parameters, triggers, layer weights, cycle events
 * and bone lookup. Each test makes a HeadlessHost before its game objects and, where it needs
 * parameters, layers or events, assigns a CycleController. Stepping the host has the animator call
 * Evaluate, which consumes the jump trigger, moves the cycle on and hands the passed span to the
 * event track. The track then calls Step on the StepCounter that sits on the animator's object.
 */
namespace Skirmish.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A controller with a declared parameter list, two layers and a cycle with one event.</summary>
    sealed class CycleController : AnimatorController
    {
        /// <summary>
        /// The event sits at 0.3 of a cycle. Its name must stay equal to StepCounter.Step, because
        /// nothing but that string links the two.
        /// </summary>
        public readonly AnimationEventTrack track = new AnimationEventTrack().Add(0.3f, "Step");
        /// <summary>
        /// Counts cycles without wrapping, so 3.5 is halfway through the fourth; with length 1 it
        /// equals the seconds evaluated.
        /// </summary>
        public float cycle, length = 1f;
        public int consumedJumps;
        public override int layerCount => 2;
        public override IEnumerable<(string, AnimatorControllerParameterType)> Parameters()
        {
            yield return ("run", AnimatorControllerParameterType.Bool);
            yield return ("speed", AnimatorControllerParameterType.Float);
            yield return ("kind", AnimatorControllerParameterType.Int);
            yield return ("jump", AnimatorControllerParameterType.Trigger);
        }
        public override void Evaluate(Animator a, float dt)
        {
            if (a.ConsumeTrigger("jump")) consumedJumps++;
            // The track needs both ends of the span, so the old value is kept before the addition.
            float prev = cycle;
            cycle += dt / length;
            track.Advance(a, prev, cycle);
        }
    }

    sealed class StepCounter : Behaviour
    {
        public readonly List<float> times = new();
        void Step() => times.Add(Time.time);
    }

    [Fact]
    public void Parameters_keep_their_kinds_and_unknown_names_are_refused()
    {
        new HeadlessHost();
        var a = new GameObject("a").AddComponent<Animator>();
        a.runtimeAnimatorController = new CycleController();
        a.SetBool("run", true); a.SetFloat("speed", 2.5f); a.SetInteger("kind", 3);
        Assert.True(a.GetBool("run")); Assert.Equal(2.5f, a.GetFloat("speed")); Assert.Equal(3, a.GetInteger("kind"));
        using var log = Log.CaptureLines();
        a.SetBool("runn", true);
        a.SetBool("runn", true);
        Assert.False(a.GetBool("runn"));
        Assert.False(a.HasParameter("runn"));
        // Two sets, a get and a query of the unknown name leave one log line, so a mistyped name
        // does not flood the log.
        Assert.Single(log.Lines, l => l == "Parameter 'runn' does not exist.");
        // Damped float moves part of the way.
        a.SetFloat("speed", 0f);
        // The damp time equals the time step. An exponential approach from 0 to 1 would reach 1 -
        // 1/e = 0.632, inside the range below.
        a.SetFloat("speed", 1f, 0.1f, 0.1f);
        Assert.InRange(a.GetFloat("speed"), 0.6f, 0.7f);
    }

    [Fact]
    public void Trigger_stays_set_until_consumed_or_reset()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Animator>();
        var c = new CycleController();
        a.runtimeAnimatorController = c;
        a.SetTrigger("jump");
        // A second set before consumption does not queue up: three steps still count one jump.
        a.SetTrigger("jump");
        Assert.True(a.IsTriggerSet("jump"));
        host.Step(3);
        Assert.Equal(1, c.consumedJumps);
        Assert.False(a.IsTriggerSet("jump"));
        a.SetTrigger("jump");
        a.ResetTrigger("jump");
        host.Step();
        Assert.Equal(1, c.consumedJumps);
        // A disabled animator does not consume; it picks the trigger up when enabled again.
        a.enabled = false;
        a.SetTrigger("jump");
        host.Step(2);
        Assert.Equal(1, c.consumedJumps);
        a.enabled = true;
        host.Step();
        Assert.Equal(2, c.consumedJumps);
    }

    [Fact]
    public void Layer_weights_clamp_and_the_base_layer_stays_full()
    {
        new HeadlessHost();
        var a = new GameObject("a").AddComponent<Animator>();
        a.runtimeAnimatorController = new CycleController();
        Assert.Equal(2, a.layerCount);
        a.SetLayerWeight(0, 0.2f);
        a.SetLayerWeight(1, 1.7f);
        // With layerCount 2 there is no layer 5; the write is ignored and the weight reads 0
        // instead of throwing.
        a.SetLayerWeight(5, 1f);
        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal(1f, a.GetLayerWeight(1));
        Assert.Equal(0f, a.GetLayerWeight(5));
        a.SetLayerWeight(1, 0.25f);
        Assert.Equal(0.25f, a.GetLayerWeight(1));
    }

    [Fact]
    public void Event_fires_once_per_cycle_at_its_point()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        var a = go.AddComponent<Animator>();
        a.cullingMode = AnimatorCullingMode.AlwaysAnimate;
        var counter = go.AddComponent<StepCounter>();
        a.runtimeAnimatorController = new CycleController();
        // The cycle passes 0.3, 1.3, 2.3 and 3.3, which makes four events.
        host.RunFor(3.5f);
        Assert.Equal(4, counter.times.Count);
        // An event fires in the frame that reaches its point, so it may come up to one frame late;
        // the extra half frame absorbs rounding.
        for (int k = 0; k < 4; k++) Assert.InRange(counter.times[k], k + 0.3f, k + 0.3f + 1.5f / 60f);
        // One long step over several cycles fires once per cycle passed.
        var track = new AnimationEventTrack().Add(0.5f, "Step");
        counter.times.Clear();
        track.Advance(a, 0.6f, 3.4f);   // passes 1.5 and 2.5
        Assert.Equal(2, counter.times.Count);
        // No half-cycle point lies in this short span, so the count stays at 2.
        track.Advance(a, 3.4f, 3.45f);
        Assert.Equal(2, counter.times.Count);
        track.Advance(a, 3.45f, 3.5f);  // the end of a span counts, its start does not
        track.Advance(a, 3.5f, 3.6f);
        Assert.Equal(3, counter.times.Count);
    }

    [Fact]
    public void Bones_are_found_by_humanoid_name_or_bound()
    {
        new HeadlessHost();
        var root = new GameObject("body");
        var hips = new GameObject("Hips"); hips.transform.SetParent(root.transform, false);
        var head = new GameObject("Head"); head.transform.SetParent(hips.transform, false);
        var a = root.AddComponent<Animator>();
        Assert.Same(hips.transform, a.GetBoneTransform(HumanBodyBones.Hips));
        Assert.Same(head.transform, a.GetBoneTransform(HumanBodyBones.Head));
        Assert.Null(a.GetBoneTransform(HumanBodyBones.LeftFoot));
        // This name does not match the bone, so BindBone has to supply it, even after the lookup
        // above has already returned null.
        var foot = new GameObject("l foot"); foot.transform.SetParent(hips.transform, false);
        a.BindBone(HumanBodyBones.LeftFoot, foot.transform);
        Assert.Same(foot.transform, a.GetBoneTransform(HumanBodyBones.LeftFoot));
        // LastBone marks the end of the enum and names no bone.
        Assert.Null(a.GetBoneTransform(HumanBodyBones.LastBone));
    }
}

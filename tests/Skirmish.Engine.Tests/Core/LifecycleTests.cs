/*
 * Pins down when the engine calls a behaviour's lifecycle methods as objects are made, enabled,
 * deactivated, destroyed and instantiated. Recorder behaviours append entries such as "a.Awake" to
 * one static journal, and tests step a HeadlessHost and compare the journal with the expected
 * order. Because the journal is shared, it is cleared before each test and again wherever a test
 * wants to see later calls alone. Small private behaviours add the cases of spawning, having few
 * steps and throwing.
 */
namespace Skirmish.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this keeps one test's entries out of the next.
    /// </summary>
    public LifecycleTests() { Recorder.journal.Clear(); }

    [Fact]
    public void CallsArriveInFrameOrder()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // Awake and OnEnable have run by the time AddComponent returns, before any step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.journal);
        Recorder.journal.Clear();
        host.Step();
        // One 1/60 s frame holds exactly one fixed step; Start comes before the first step of any kind.
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.journal);
    }

    [Fact]
    public void DeactivationDisablesChildrenAndReactivationDoesNotAwakeAgain()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        host.Step();
        Recorder.journal.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        host.Step();
        // The step after deactivation adds no update calls, so the child is silenced through its
        // parent while its own activeSelf stays true.
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.journal);

        Recorder.journal.Clear();
        parent.SetActive(true);
        host.Step();
        // Neither Awake nor Start appears again; each belongs to the first time the component
        // comes to life.
        Assert.Equal(new[] { "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, Recorder.journal);
    }

    [Fact]
    public void ComponentOnInactiveObjectAwakesOnlyWhenActivated()
    {
        var host = new HeadlessHost();
        var go = new GameObject("x");
        // Must come before AddComponent, which would otherwise run Awake at once.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Assert.Empty(Recorder.journal);
        r.enabled = false;
        go.SetActive(true);
        // Awake runs for a disabled behaviour on an active object; OnEnable waits for enabled.
        Assert.Equal(new[] { "x.Awake" }, Recorder.journal);
        r.enabled = true;
        // Setting enabled calls OnEnable straight away, without waiting for a step.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.journal);
        host.Step();
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrameAndReadsAsNoneAfter()
    {
        var host = new HeadlessHost();
        var go = new GameObject("d");
        var child = new GameObject("dc");
        child.transform.SetParent(go.transform);
        var rec = child.AddComponent<Recorder>();
        host.Step();
        Recorder.journal.Clear();

        Object.Destroy(go);
        // Destroy only marks the object; it and its children stay usable until the frame ends.
        Assert.True(Object.IsAlive(go));
        Assert.True(rec);
        host.Step();
        Assert.False(Object.IsAlive(go));
        Assert.False(child);
        Assert.False(rec);
        Assert.Null(GameObject.Find("dc"));
        Assert.Contains("dc.OnDisable", Recorder.journal);
        Assert.Equal("dc.OnDestroy", Recorder.journal[^1]);
        // SkipWhile drops what came before OnDestroy, so an Update earlier in that last frame is
        // allowed but none after it.
        Assert.DoesNotContain("dc.Update", Recorder.journal.SkipWhile(e => e != "dc.OnDestroy"));
    }

    [Fact]
    public void DelayedDestroyWaitsItsTime()
    {
        var host = new HeadlessHost();
        var go = new GameObject("later");
        Object.Destroy(go, 0.5f);
        host.RunFor(0.45f);
        Assert.True(go);
        // Brings the total to 0.55 s, past the 0.5 s delay by several frames.
        host.RunFor(0.1f);
        Assert.False(go);
    }

    [Fact]
    public void TemplatePrototypeNeverComesToLifeButInstancesDo()
    {
        var host = new HeadlessHost();
        var t = new Template("thing", () =>
        {
            var root = new GameObject("thing");
            root.AddComponent<Recorder>().id = "proto";
            var c = new GameObject("part");
            c.transform.SetParent(root.transform, false);
            c.transform.localPosition = new Vector3(0, 1, 0);
            return root;
        });
        var proto = t.Prototype;
        Assert.Equal("proto", proto.GetComponent<Recorder>()!.id);
        // The factory added a Recorder, yet no Awake ran, and the search below does not find the
        // prototype either.
        Assert.Empty(Recorder.journal);
        Assert.Null(GameObject.Find("thing"));

        var inst = t.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity);
        // The entries carry "proto", so the instance had received the prototype's id before its
        // Awake ran.
        Assert.Equal(new[] { "proto.Awake", "proto.OnEnable" }, Recorder.journal);
        // The part keeps its local offset (0, 1, 0) under a root at (5, 0, 0).
        Assert.Equal(new Vector3(5, 1, 0), inst.transform.Find("part")!.position);
        Assert.Same(inst, GameObject.Find("thing"));
        host.Step();
    }

    [Fact]
    public void ObjectsMadeDuringUpdateStartNextFrame()
    {
        var host = new HeadlessHost();
        var spawner = new GameObject("s").AddComponent<SpawnsOnce>();
        host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.journal);
        host.Step();
        // Index 2 follows the two entries from the first frame, so Start is the first call of the
        // second.
        Assert.Equal("late.Start", Recorder.journal[2]);
        Assert.True(spawner);
    }

    sealed class SpawnsOnce : Behaviour
    {
        bool done;
        public override void Update()
        {
            if (done) return;
            // Without this flag each step would spawn another recorder and add entries the test
            // does not expect.
            done = true;
            new GameObject("late").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void BehaviourWithOnlySomeStepsGetsThemInOrderAndStartsWhenItComesToLife()
    {
        var host = new HeadlessHost();
        new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<LateOnly>();
        b.enabled = false;
        new GameObject("c").AddComponent<Recorder>();
        host.Step(3);
        // LateOnly records only Start and LateUpdate, and neither may run while it is disabled.
        Assert.DoesNotContain(Recorder.journal, e => e.StartsWith("b."));

        Recorder.journal.Clear();
        b.enabled = true;
        host.Step();
        // Once enabled, b starts before the frame's fixed step and then takes its place between a
        // and c, the order in which they were made.
        Assert.Equal(new[] { "b.Start", "a.FixedUpdate", "c.FixedUpdate", "a.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" },
            Recorder.journal);
    }

    sealed class LateOnly : Behaviour
    {
        public override void Start() => Recorder.journal.Add("b.Start");
        public override void LateUpdate() => Recorder.journal.Add("b.LateUpdate");
    }

    [Fact]
    public void ExceptionInOneBehaviourDoesNotStopOthers()
    {
        var host = new HeadlessHost();
        // Made before the good one, so its Update throws first and the recorder's Update has to
        // survive that.
        new GameObject("bad").AddComponent<Throws>();
        new GameObject("good").AddComponent<Recorder>();
        using var cap = Log.CaptureLines();
        host.Step();
        Assert.Contains("good.Update", Recorder.journal);
        // One step gives one Update and so one counted exception; the log must name its type too.
        Assert.Equal(1, host.runtime.exceptionCount);
        Assert.True(cap.Contains("InvalidOperationException"));
    }

    sealed class Throws : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}

/*
 * Exercises delayed calls by name and coroutines on a behaviour, with time moved forward by hand
 * through the host. Make builds a host with one Calls component and steps it once, after which
 * each test schedules work, advances frames and inspects what the component recorded. Tick writes
 * times to one list, while Other and the coroutines write text to another, so the two kinds of
 * evidence do not mix. Time limits allow for a frame of 1/60 second, since callbacks run on frame
 * boundaries.
 */
using System.Collections;

namespace Skirmish.Engine.Tests.Core;

public class SchedulingTests
{
    sealed class Calls : Behaviour
    {
        public readonly List<float> at = new();
        public readonly List<string> log = new();
        /// <summary>
        /// Tick and Other are reached by name through Invoke, so renaming them breaks the tests
        /// without a compile error.
        /// </summary>
        void Tick() => at.Add(Time.time);
        void Other() => log.Add("other");

        /// <summary>
        /// Logs the frame before and after a single yield. The trailing "fixed" or "frame" shows
        /// which phase of the loop resumed it.
        /// </summary>
        public IEnumerator Waits(object wait, string label)
        {
            log.Add($"{label}:start@{Time.frameCount}");
            yield return wait;
            log.Add($"{label}:resumed@{Time.frameCount}:{Time.time:0.000}:{(Time.inFixedTimeStep ? "fixed" : "frame")}");
        }
    }

    static (HeadlessHost host, Calls calls) Make()
    {
        var host = new HeadlessHost();
        var calls = new GameObject("calls").AddComponent<Calls>();
        host.Step();
        return (host, calls);
    }

    [Fact]
    public void RepeatingCallByNameFirstFiresAfterDelayThenEveryPeriod()
    {
        var (host, c) = Make();
        float t0 = Time.time;
        c.InvokeRepeating("Tick", 1f, 0.5f);
        host.RunFor(2.6f);
        // Calls fall due near 1.0, 1.5, 2.0 and 2.5 seconds. The 0.1 second left over keeps frame
        // rounding from losing the fourth.
        Assert.Equal(4, c.at.Count);
        Assert.InRange(c.at[0] - t0, 1f - 1e-3f, 1f + 1f / 60f + 1e-3f);
        for (int i = 1; i < c.at.Count; i++) Assert.InRange(c.at[i] - c.at[i - 1], 0.5f - 1f / 60f, 0.5f + 1f / 60f);
    }

    [Fact]
    public void CancelByNameStopsOnlyThatCall()
    {
        var (host, c) = Make();
        c.InvokeRepeating("Tick", 0.1f, 0.1f);
        c.Invoke("Other", 0.5f);
        // Stops while Other, due at 0.5, is still pending, so cancelling Tick can be shown to
        // leave it alone.
        host.RunFor(0.35f);
        int before = c.at.Count;
        c.CancelInvoke("Tick");
        Assert.False(c.IsInvoking("Tick"));
        Assert.True(c.IsInvoking("Other"));
        host.RunFor(0.5f);
        Assert.Equal(before, c.at.Count);
        Assert.Equal(new[] { "other" }, c.log);
    }

    [Fact]
    public void DelayedCallsStopWithTheirOwnerAndUnknownNamesAreLogged()
    {
        var (host, c) = Make();
        c.Invoke("Tick", 0.2f);
        using var cap = Log.CaptureLines();
        c.Invoke("NoSuchMethod", 0.1f);
        Assert.True(cap.Contains("NoSuchMethod"));
        // Destroys the component alone, not its game object, before the 0.2 second call is due.
        Object.Destroy(c);
        host.RunFor(0.5f);
        Assert.Empty(c.at);
    }

    [Fact]
    public void EveryKindOfWaitResumesAtItsPoint()
    {
        var (host, c) = Make();
        // The coroutines start between frames, so the first three waits should all resume in frame
        // f + 1.
        int f = Time.frameCount;
        c.StartCoroutine(c.Waits(null!, "next"));
        c.StartCoroutine(c.Waits(new WaitForFixedUpdate(), "fixed"));
        c.StartCoroutine(c.Waits(new WaitForEndOfFrame(), "eof"));
        c.StartCoroutine(c.Waits(new WaitForSeconds(0.5f), "sec"));
        host.Step();
        Assert.Contains($"next:resumed@{f + 1}", string.Join(" ", c.log));
        Assert.Contains(c.log, l => l.StartsWith($"fixed:resumed@{f + 1}") && l.EndsWith("fixed"));
        // Started between frames, so the next end of frame is the next frame's.
        Assert.Contains(c.log, l => l.StartsWith($"eof:resumed@{f + 1}"));
        Assert.DoesNotContain(c.log, l => l.StartsWith("sec:resumed"));
        host.RunFor(0.5f);
        Assert.Contains(c.log, l => l.StartsWith("sec:resumed"));
    }

    [Fact]
    public void ScaledWaitsPauseAtTimeScaleZeroButRealTimeWaitsGoOn()
    {
        var (host, c) = Make();
        Time.timeScale = 0f;
        c.StartCoroutine(c.Waits(new WaitForSeconds(0.2f), "scaled"));
        c.StartCoroutine(c.Waits(new WaitForSecondsRealtime(0.2f), "real"));
        // Thirty frames of 1/60 second come to 0.5 seconds, well past the 0.2 second wait, yet
        // scaled time has not moved.
        host.Step(30);
        Assert.Contains(c.log, l => l.StartsWith("real:resumed"));
        Assert.DoesNotContain(c.log, l => l.StartsWith("scaled:resumed"));
        Time.timeScale = 1f;
        // Fifteen frames give 0.25 seconds of scaled time, enough to finish the wait that was held
        // at zero.
        host.Step(15);
        Assert.Contains(c.log, l => l.StartsWith("scaled:resumed"));
    }

    [Fact]
    public void RoutinesStopWhenStoppedDisabledOrDestroyed()
    {
        var (host, c) = Make();
        var r1 = c.StartCoroutine(c.Waits(new WaitForSeconds(0.1f), "stopped"));
        c.StopCoroutine(r1);
        host.RunFor(0.2f);
        Assert.DoesNotContain(c.log, l => l.StartsWith("stopped:resumed"));

        c.StartCoroutine(c.Waits(new WaitForSeconds(0.1f), "disabled"));
        // Switched off and on with no frame between, so the routine must end at the moment of
        // disabling and not be revived by enabling.
        c.enabled = false;
        c.enabled = true;
        host.RunFor(0.2f);
        Assert.DoesNotContain(c.log, l => l.StartsWith("disabled:resumed"));

        c.StartCoroutine(c.Waits(new WaitForSeconds(0.1f), "destroyed"));
        Object.Destroy(c.gameObject);
        host.RunFor(0.2f);
        Assert.DoesNotContain(c.log, l => l.StartsWith("destroyed:resumed"));
        // Silence in the log could also come from a routine still waiting, so the runtime's own
        // count must show that none is left.
        Assert.Equal(0, host.runtime.RoutineCount);
    }

    [Fact]
    public void NestedRoutinesAndWaitingOnAnother()
    {
        var (host, c) = Make();
        var inner = c.StartCoroutine(c.Waits(new WaitForSeconds(0.3f), "inner"));
        IEnumerator Outer()
        {
            // Waits on a routine that is already running, whereas the later yield hands over a
            // bare enumerator that has yet to start.
            yield return inner;
            c.log.Add("outer-after-inner");
            yield return c.Waits(null!, "nested");
            c.log.Add("outer-done");
        }
        c.StartCoroutine(Outer());
        host.RunFor(0.6f);
        int i = c.log.FindIndex(l => l.StartsWith("inner:resumed"));
        // FindIndex gives -1 when nothing matches, and any found entry would be greater than that,
        // so i is checked first.
        Assert.True(i >= 0 && c.log.IndexOf("outer-after-inner") > i);
        Assert.Equal("outer-done", c.log[^1]);
    }
}

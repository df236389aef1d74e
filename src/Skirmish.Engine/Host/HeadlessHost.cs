using System.Diagnostics;

namespace Skirmish.Engine;

/// <summary>Runs an engine with no window at a fixed frame step (tests, benchmarks, headless matches).</summary>
public sealed class HeadlessHost
{
    public readonly Runtime runtime;
    public float frameStep;

    /// <summary>Called after every frame with the milliseconds the frame's work took; frames are timed only when it is set.</summary>
    public Action<double>? frameTimed;

    public HeadlessHost(Runtime? runtime = null, float frameStep = 1f / 60f)
    {
        this.runtime = runtime ?? new Runtime();
        this.frameStep = frameStep;
        this.runtime.MakeCurrent();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the given game seconds have passed (or the stop condition holds).</summary>
    public void RunFor(float gameSeconds, Func<bool>? stop = null) => RunUntil(runtime.time + gameSeconds, stop);

    /// <summary>Runs frames until the game clock reaches the given time (or the stop condition holds after a frame).</summary>
    public void RunUntil(double gameTime, Func<bool>? stop = null)
    {
        while (runtime.time < gameTime - 1e-6)
        {
            Frame();
            if (stop != null && stop()) break;
        }
    }

    void Frame()
    {
        var timed = frameTimed;
        if (timed == null)
        {
            runtime.Frame(frameStep);
            return;
        }
        long start = Stopwatch.GetTimestamp();
        runtime.Frame(frameStep);
        timed(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}

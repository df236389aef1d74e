namespace Skirmish.Engine;

/// <summary>Runs an engine with no window at a fixed frame step (tests, benchmarks, headless matches).</summary>
public sealed class HeadlessHost
{
    public readonly Runtime runtime;
    public float frameStep;

    public HeadlessHost(Runtime? runtime = null, float frameStep = 1f / 60f)
    {
        this.runtime = runtime ?? new Runtime();
        this.frameStep = frameStep;
        this.runtime.MakeCurrent();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) runtime.Frame(frameStep);
    }

    /// <summary>Runs frames until the given game seconds have passed (or the stop condition holds).</summary>
    public void RunFor(float gameSeconds, Func<bool>? stop = null)
    {
        double end = runtime.time + gameSeconds;
        while (runtime.time < end - 1e-6)
        {
            runtime.Frame(frameStep);
            if (stop != null && stop()) break;
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Skirmish.Desktop.Rendering;

/// <summary>
/// Where a window frame's time goes, for development: named sections timed on the main thread and
/// counted per frame, printed as milliseconds per frame at exit. Switched on by SKIRMISH_PROFILE=1; when
/// on, the renderer also waits for the rasteriser at the end of each draw (glFinish), so the time the
/// software renderer spends filling pixels shows apart from the time spent handing it the draws.
/// Off, every call is a test of one flag.
/// </summary>
public static class FrameProfile
{
    public static readonly bool enabled = Environment.GetEnvironmentVariable("SKIRMISH_PROFILE") == "1";

    static readonly Dictionary<string, (double seconds, long count)> sections = new();
    static readonly Dictionary<string, long> counters = new();
    static long frames;
    static bool measuring;
    static double[] phasesAtStart = Array.Empty<double>();
    static double physicsAtStart;

    /// <summary>Starts counting (frames before it, such as the level's loading, are left out).</summary>
    public static void Start(Skirmish.Engine.Runtime runtime)
    {
        measuring = enabled;
        phasesAtStart = (double[])runtime.phaseSeconds.Clone();
        physicsAtStart = runtime.physicsSeconds;
        cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        threadCpuAtStart = ThreadCpuSeconds();
    }

    static double cpuAtStart, threadCpuAtStart;

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long sec, nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec ts);

    /// <summary>Processor time of the calling thread (Linux), 0 where that clock is missing.</summary>
    static double ThreadCpuSeconds()
    {
        try { return ClockGetTime(3, out var t) == 0 ? t.sec + t.nsec / 1e9 : 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    public static long Now() => enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="t0"/> to a section and moves t0 on to now.</summary>
    public static void Mark(string name, ref long t0)
    {
        if (!measuring) return;
        long t1 = Stopwatch.GetTimestamp();
        sections.TryGetValue(name, out var s);
        sections[name] = (s.seconds + (t1 - t0) / (double)Stopwatch.Frequency, s.count + 1);
        t0 = t1;
    }

    public static void Count(string name, long n = 1)
    {
        if (!measuring) return;
        counters.TryGetValue(name, out var c);
        counters[name] = c + n;
    }

    public static void EndFrame() { if (measuring) frames++; }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    /// <summary>Waits until every draw handed over so far is on the screen buffer (profiling only).</summary>
    public static void Finish(ref long t0)
    {
        if (!measuring) return;
        try { GlFinish(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        Mark("gpu.finish", ref t0);
    }

    public static void Print(TextWriter w, Skirmish.Engine.Runtime runtime)
    {
        if (!enabled || frames == 0) return;
        var c = CultureInfo.InvariantCulture;
        w.WriteLine($"profile.frames: {frames}");
        // Processor time is the work done, whatever share of the machine the process got meanwhile.
        w.WriteLine($"profile.cpu_ms.process: {((Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - cpuAtStart) * 1000 / frames).ToString("0.000", c)}");
        w.WriteLine($"profile.cpu_ms.main_thread: {((ThreadCpuSeconds() - threadCpuAtStart) * 1000 / frames).ToString("0.000", c)}");
        for (int i = 0; i < phasesAtStart.Length; i++)
            w.WriteLine($"profile.ms.engine.{(Skirmish.Engine.FramePhase)i}: {((runtime.phaseSeconds[i] - phasesAtStart[i]) * 1000 / frames).ToString("0.000", c)}");
        w.WriteLine($"profile.ms.engine.physics_step: {((runtime.physicsSeconds - physicsAtStart) * 1000 / frames).ToString("0.000", c)}");
        foreach (var (name, s) in sections.OrderBy(kv => kv.Key))
            w.WriteLine($"profile.ms.{name}: {(s.seconds * 1000 / frames).ToString("0.000", c)}");
        foreach (var (name, n) in counters.OrderBy(kv => kv.Key))
            w.WriteLine($"profile.per_frame.{name}: {((double)n / frames).ToString("0.0", c)}");
    }
}

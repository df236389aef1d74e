namespace Skirmish.Content.Runs;

/// <summary>Simulation time per frame and the peak of managed memory, for the report.</summary>
public sealed class FrameStats
{
    const int MEMORY_SAMPLE_FRAMES = 30;
    readonly List<double> ms = new();
    long peakManagedBytes;
    public int frames => ms.Count;
    public double PeakManagedMB => Math.Max(peakManagedBytes, GC.GetTotalMemory(false)) / (1024.0 * 1024.0);

    public void Add(double milliseconds)
    {
        ms.Add(milliseconds);
        if (ms.Count % MEMORY_SAMPLE_FRAMES == 1) peakManagedBytes = Math.Max(peakManagedBytes, GC.GetTotalMemory(false));
    }
    public double Mean => ms.Count == 0 ? 0 : ms.Average();
    /// <summary>Forgets the frames so far (to measure after a warm-up).</summary>
    public void Reset() { ms.Clear(); peakManagedBytes = 0; }
    public IReadOnlyList<double> Frames => ms;
    public double P99
    {
        get
        {
            if (ms.Count == 0) return 0;
            var s = ms.ToArray();
            Array.Sort(s);
            return s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
        }
    }
}

namespace Skirmish.Content.Runs;

/// <summary>
/// Simulation time per frame and the peak of managed memory, for the report. The frame times go into a
/// histogram of fixed size, so that a long run's figures take no more memory than a short one's: a soak
/// watches managed memory grow, and a list of every frame would grow with it.
/// </summary>
public sealed class FrameStats
{
    const int MEMORY_SAMPLE_FRAMES = 30;
    /// <summary>Histogram bins: hundredths of a millisecond up to 100 ms, then whole milliseconds up to 10 s.</summary>
    const double FINE_MS = 0.01, FINE_LIMIT_MS = 100, COARSE_MS = 1, COARSE_LIMIT_MS = 10_000;
    const int FINE_BINS = (int)(FINE_LIMIT_MS / FINE_MS), BINS = FINE_BINS + (int)((COARSE_LIMIT_MS - FINE_LIMIT_MS) / COARSE_MS) + 1;

    readonly int[] histogram = new int[BINS];
    int count;
    double sum, max;
    long peakManagedBytes;

    public int frames => count;
    public double PeakManagedMB => Math.Max(peakManagedBytes, GC.GetTotalMemory(false)) / (1024.0 * 1024.0);

    public void Add(double milliseconds)
    {
        count++;
        sum += milliseconds;
        max = Math.Max(max, milliseconds);
        histogram[Bin(milliseconds)]++;
        if (count % MEMORY_SAMPLE_FRAMES == 1) peakManagedBytes = Math.Max(peakManagedBytes, GC.GetTotalMemory(false));
    }

    public double Mean => count == 0 ? 0 : sum / count;

    /// <summary>Forgets the frames so far (to measure after a warm-up).</summary>
    public void Reset()
    {
        Array.Clear(histogram);
        count = 0;
        sum = max = 0;
        peakManagedBytes = 0;
    }

    /// <summary>The time 99 % of the frames took at most, to the width of its bin (and never more than the slowest frame).</summary>
    public double P99
    {
        get
        {
            if (count == 0) return 0;
            int rank = Math.Min(count, (int)Math.Ceiling(count * 0.99)), seen = 0;
            for (int i = 0; i < BINS; i++)
            {
                seen += histogram[i];
                if (seen >= rank) return Math.Min(UpperEdge(i), max);
            }
            return max;
        }
    }

    static int Bin(double ms)
    {
        if (ms < FINE_LIMIT_MS) return Math.Max(0, (int)(ms / FINE_MS));
        return Math.Min(BINS - 1, FINE_BINS + (int)((ms - FINE_LIMIT_MS) / COARSE_MS));
    }

    static double UpperEdge(int bin) => bin < FINE_BINS ? (bin + 1) * FINE_MS : FINE_LIMIT_MS + (bin - FINE_BINS + 1) * COARSE_MS;
}

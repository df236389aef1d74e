/*
 * Collects one duration per frame and works out the mean and a nearest-rank 99th percentile on
 * demand, both 0 without samples.
 */
namespace Skirmish.Desktop;

/// <summary>Simulation time per frame, for the report.</summary>
public sealed class FrameStats
{
    readonly List<double> ms = new();
    public int frames => ms.Count;
    public void Add(double milliseconds) => ms.Add(milliseconds);
    public double Mean => ms.Count == 0 ? 0 : ms.Average();
    public double P99
    {
        get
        {
            if (ms.Count == 0) return 0;
            var s = ms.ToArray();
            Array.Sort(s);
            // With 150 samples, 148.5 rounds up to 149, giving index 148.
            return s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
        }
    }
}

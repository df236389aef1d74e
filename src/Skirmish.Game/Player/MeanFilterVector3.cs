namespace Skirmish.Game.Player;

/// <summary>
/// A moving average of the last <see cref="taps"/> vectors. It starts as if that many zero vectors had
/// been fed, so a constant input reaches its full value only after <see cref="taps"/> ticks.
/// </summary>
public sealed class MeanFilterVector3
{
    public readonly int taps;
    readonly Queue<Vector3> queue;
    Vector3 queueSum;

    public MeanFilterVector3(int taps)
    {
        this.taps = Math.Max(1, taps);
        queue = new Queue<Vector3>(this.taps);
        for (int i = 0; i < this.taps; i++) queue.Enqueue(Vector3.Zero);
        queueSum = Vector3.Zero;
    }

    /// <summary>Drops the oldest sample, takes the new one and returns the mean.</summary>
    public Vector3 Tick(Vector3 input)
    {
        queue.Dequeue();
        queue.Enqueue(input);
        // Summed afresh rather than by adding and taking away: rounding left over from long runs would
        // otherwise keep a camera creeping after its input has stopped.
        queueSum = Vector3.Zero;
        foreach (var v in queue) queueSum += v;
        return Value();
    }

    public Vector3 Value() => queueSum / taps;
}

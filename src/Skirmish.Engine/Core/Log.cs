/*
 * Keeps the last 200 lines, can echo them to standard error, and hands each one to the current
 * listeners. Write stores the line and copies the listeners under one lock, then echoes and calls
 * them after releasing it, on the writer's thread. Listen and Capture add listeners that leave
 * again on Dispose.
 */
namespace Skirmish.Engine;

/// <summary>The engine's plain-text log: one line per message, no levels. Tests may listen in.</summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<Action<string>> sinks = new();
    static readonly Queue<string> recent = new();
    public static bool echoToConsole = true;
    const int RECENT = 200;

    public static void Write(string line)
    {
        Action<string>[] s;
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > RECENT) recent.Dequeue();
            // The copy lets a sink write, listen or dispose without changing the array being
            // walked; one removed meanwhile may still get this line.
            s = sinks.ToArray();
        }
        if (echoToConsole) Console.Error.WriteLine(line);
        foreach (var sink in s) sink(line);
    }

    /// <summary>Adds a listener; dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<string> sink)
    {
        lock (gate) sinks.Add(sink);
        return new Unlisten(sink);
    }

    /// <summary>Collects every line written until disposed.</summary>
    public static Capture CaptureLines() => new();

    public static string[] Recent() { lock (gate) return recent.ToArray(); }

    sealed class Unlisten(Action<string> sink) : IDisposable
    {
        public void Dispose() { lock (gate) sinks.Remove(sink); }
    }

    public sealed class Capture : IDisposable
    {
        readonly List<string> lines = new();
        readonly IDisposable handle;
        /// <summary>
        /// Locks its own list, since sinks run outside the shared lock.
        /// </summary>
        internal Capture() { handle = Listen(l => { lock (lines) lines.Add(l); }); }
        public string[] Lines { get { lock (lines) return lines.ToArray(); } }
        public bool Contains(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));
        public void Dispose() => handle.Dispose();
    }
}

namespace Skirmish.Engine;

/// <summary>
/// The platform's side of the application (advertisements and a few services): methods called by fixed
/// names, with no arguments or with three strings. Answers come back later as messages to a scene object
/// by its name (<see cref="PlatformBridge.SendMessage"/>).
/// </summary>
public interface IPlatformActivity
{
    void Call(string method);
    void Call(string method, string objectName, string answerMethod, string value);
}

/// <summary>
/// Where the game's platform calls go. Every call is fire-and-forget: a failure on the platform's side is
/// written to the log and goes no further. Answers queue up until <see cref="DeliverMessages"/> hands them
/// to their objects on the game's thread.
/// </summary>
public static class PlatformBridge
{
    static readonly object gate = new();
    static readonly Queue<(string objectName, string method, string value)> messages = new();
    static IPlatformActivity activity = new AbsentPlatform();

    /// <summary>The platform in use; by default one that offers none of the services.</summary>
    public static IPlatformActivity Activity
    {
        get => activity;
        set => activity = value ?? new AbsentPlatform();
    }

    public static void Call(string method) => Guard(method, () => activity.Call(method));

    public static void Call(string method, string objectName, string answerMethod, string value)
        => Guard(method, () => activity.Call(method, objectName, answerMethod, value));

    static void Guard(string method, System.Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Write($"Platform call {method} failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    /// <summary>The platform's answer to the object of that name; any thread may send one.</summary>
    public static void SendMessage(string objectName, string method, string value)
    {
        lock (gate) messages.Enqueue((objectName, method, value));
    }

    /// <summary>Hands every waiting answer to its object, if that object is active now (else it is dropped).</summary>
    public static void DeliverMessages()
    {
        while (true)
        {
            (string objectName, string method, string value) m;
            lock (gate)
            {
                if (messages.Count == 0) return;
                m = messages.Dequeue();
            }
            GameObject.Find(m.objectName)?.SendMessage(m.method, m.value);
        }
    }

    /// <summary>Forgets waiting answers (a new engine in the same process).</summary>
    public static void ClearMessages()
    {
        lock (gate) messages.Clear();
    }
}

/// <summary>A platform without advertisements or services: nothing is shown, and every service answers "-1" (none).</summary>
public sealed class AbsentPlatform : IPlatformActivity
{
    public const string NONE = "-1";

    public void Call(string method) { }

    public void Call(string method, string objectName, string answerMethod, string value)
        => PlatformBridge.SendMessage(objectName, answerMethod, NONE);
}

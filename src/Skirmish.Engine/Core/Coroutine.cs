using System.Collections;

namespace Skirmish.Engine;

/// <summary>Waits the given seconds of game time (scaled; paused while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) { public readonly float seconds = seconds; }
/// <summary>Waits the given seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public readonly float seconds = seconds; }
/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }
/// <summary>Resumes at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Resumes in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) { public readonly Func<bool> condition = condition; }
public sealed class WaitWhile(Func<bool> condition) { public readonly Func<bool> condition = condition; }

/// <summary>A timed routine owned by a behaviour. Yield null for the next frame, or one of the wait objects.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly string? name;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind kind;
    internal double resumeAt;
    internal Func<bool>? until;
    internal bool untilValue;
    internal Coroutine? waitingFor;
    internal int startedFrame;
    public bool finished { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator e, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack.Push(e);
    }
}

internal enum WaitKind { NextFrame, Seconds, RealSeconds, FixedStep, EndOfFrame, Until, Routine }

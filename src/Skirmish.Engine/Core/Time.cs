namespace Skirmish.Engine;

/// <summary>The clock of the current engine. Inside a fixed step, time and deltaTime are the step's.</summary>
public static class Time
{
    static Runtime R => Runtime.Current;

    public static float time => (float)(R.inFixedStep ? R.fixedTime : R.time);
    public static double timeAsDouble => R.inFixedStep ? R.fixedTime : R.time;
    public static float deltaTime => R.inFixedStep ? R.fixedDeltaTime : R.deltaTime;
    public static float unscaledDeltaTime => R.unscaledDeltaTime;
    public static float fixedTime => (float)R.fixedTime;
    public static float fixedDeltaTime { get => R.fixedDeltaTime; set => R.fixedDeltaTime = Math.Max(1e-4f, value); }
    public static float timeScale { get => R.timeScale; set => R.timeScale = Math.Max(0f, value); }
    public static float maximumDeltaTime { get => R.maximumDeltaTime; set => R.maximumDeltaTime = value; }
    /// <summary>Real seconds since start: the host's frame times summed, unaffected by the time scale.</summary>
    public static float realtimeSinceStartup => (float)R.realTime;
    public static float unscaledTime => (float)R.realTime;
    public static int frameCount => R.frameCount;
    public static bool inFixedTimeStep => R.inFixedStep;
}

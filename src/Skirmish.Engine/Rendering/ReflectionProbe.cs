namespace Skirmish.Engine;

public enum ReflectionProbeMode { Baked, Realtime, Custom }
public enum ReflectionProbeRefreshMode { OnAwake, EveryFrame, ViaScripting }

/// <summary>Captures the surroundings for shiny surfaces; only a probe whose size covers a point affects it.</summary>
public sealed partial class ReflectionProbe : Behaviour
{
    public Vector3 size = new(10, 10, 10);
    public Vector3 center;
    public float intensity = 1f;
    public int importance = 1;
    public ReflectionProbeMode mode = ReflectionProbeMode.Realtime;
    public ReflectionProbeRefreshMode refreshMode = ReflectionProbeRefreshMode.ViaScripting;
    /// <summary>How many times the probe was rendered (once per request).</summary>
    public int renderCount { get; private set; }
    /// <summary>Frame of the last render request.</summary>
    public int lastRenderFrame { get; private set; } = -1;
    static int nextId;

    public Bounds bounds => new(transform.position + center, size);

    /// <summary>Renders the probe once; returns a render id.</summary>
    public int RenderProbe(RenderTexture? target = null)
    {
        renderCount++;
        lastRenderFrame = Time.frameCount;
        Capture();
        return ++nextId;
    }

    public bool IsFinishedRendering(int id) => true;
}

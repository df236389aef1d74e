using System.Collections;

namespace Skirmish.Game.World;

/// <summary>
/// Keeps two reflection probes, one rendered with the normal atmosphere and one with night vision, and
/// makes one of them the effective probe by size: only the one that covers the whole level reflects, so
/// no probe is rendered during play.
/// </summary>
public class ReflectionProber : Behaviour
{
    public static ReflectionProber? instance;

    public ReflectionProbe? normalProbe;
    public ReflectionProbe? nightVisionProbe;

    readonly Vector3 enabledBounds = new(9999999f, 9999999f, 9999999f);
    readonly Vector3 disabledBounds = Vector3.Zero;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Renders both probes over two frames, then returns to the normal atmosphere.</summary>
    public void SetupProbes() => StartCoroutine(Setup());

    IEnumerator Setup()
    {
        if (normalProbe) normalProbe!.RenderProbe();
        yield return WaitForEndOfFrame.Instance;
        if (TimeOfDay.instance) TimeOfDay.instance!.ApplyNightvision();
        if (nightVisionProbe) nightVisionProbe!.RenderProbe();
        yield return WaitForEndOfFrame.Instance;
        if (TimeOfDay.instance) TimeOfDay.instance!.ResetAtmosphere();
    }

    public void SwitchToNightVision()
    {
        if (normalProbe) normalProbe!.size = disabledBounds;
        if (nightVisionProbe) nightVisionProbe!.size = enabledBounds;
    }

    public void Reset()
    {
        if (normalProbe) normalProbe!.size = enabledBounds;
        if (nightVisionProbe) nightVisionProbe!.size = disabledBounds;
    }
}

namespace Skirmish.Engine;

public sealed partial class RenderSystem
{
    readonly List<ReflectionProbe> probes = new();

    public IReadOnlyList<ReflectionProbe> allReflectionProbes => probes;

    internal void Register(ReflectionProbe p) { if (!probes.Contains(p)) probes.Add(p); }
    internal void Unregister(ReflectionProbe p) => probes.Remove(p);

    /// <summary>
    /// The probe whose box holds the point and that has been rendered: the most important one, and among
    /// equals the smallest (the most local). None when no probe covers the point; a probe of size zero covers none.
    /// </summary>
    public ReflectionProbe? EffectiveProbe(Vector3 point)
    {
        ReflectionProbe? best = null;
        float bestVolume = float.MaxValue;
        foreach (var p in probes)
        {
            var s = p.size;
            // A probe of no size covers nothing, not even its own centre.
            if (!p.live || !p.capture.valid || s.X <= 0f || s.Y <= 0f || s.Z <= 0f || !p.bounds.Contains(point)) continue;
            float volume = MathF.Abs(s.X * s.Y * s.Z);
            if (best == null || p.importance > best.importance || (p.importance == best.importance && volume < bestVolume))
            { best = p; bestVolume = volume; }
        }
        return best;
    }
}

namespace Skirmish.Engine.Navigation;

/// <summary>
/// What the graph scanner needs to know about a level. Implementations must be safe for concurrent
/// reads: the scanner samples rows on several threads.
/// </summary>
public interface INavGeometry
{
    /// <summary>True when the level has a water surface at <see cref="WaterHeight"/>.</summary>
    bool HasWater { get; }

    /// <summary>World height of the water surface (meaningless when <see cref="HasWater"/> is false).</summary>
    float WaterHeight { get; }

    /// <summary>The walkable surface under (x, z): its height and upward unit normal. False off the level.</summary>
    bool SampleGround(float x, float z, out float height, out Vector3 normal);

    /// <summary>
    /// True when an upright cylinder of <paramref name="radius"/> from <paramref name="feet"/> up by
    /// <paramref name="height"/> overlaps an obstacle (building, wall, low wall).
    /// </summary>
    bool IsBlocked(Vector3 feet, float radius, float height);

    /// <summary>
    /// A fingerprint of everything that shapes the graphs, used to tell a stale cache. The default samples
    /// the geometry on a coarse grid, which misses small edits: implementations that know their level
    /// description should hash it exactly.
    /// </summary>
    ulong ComputeContentHash(NavBounds bounds) => NavHash.SampleGeometry(this, bounds);
}

/// <summary>An axis-aligned box in world space.</summary>
public struct NavBounds : IEquatable<NavBounds>
{
    public Vector3 min;
    public Vector3 max;

    public NavBounds(Vector3 min, Vector3 max) { this.min = min; this.max = max; }

    public static NavBounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public readonly Vector3 center => (min + max) * 0.5f;
    public readonly Vector3 size => max - min;

    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>Distance from <paramref name="p"/> to the box; 0 inside.</summary>
    public readonly float Distance(Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, min, max));

    public readonly bool Equals(NavBounds o) => min == o.min && max == o.max;
    public override readonly bool Equals(object? obj) => obj is NavBounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(min, max);
    public static bool operator ==(NavBounds a, NavBounds b) => a.Equals(b);
    public static bool operator !=(NavBounds a, NavBounds b) => !a.Equals(b);
    public override readonly string ToString() => $"[{min} .. {max}]";
}

/// <summary>A stable 64-bit hash (FNV-1a) for cache keys; unlike HashCode it is the same in every process.</summary>
public struct NavHash
{
    ulong h;

    public static NavHash Create() => new() { h = 14695981039346656037UL };

    public readonly ulong Value => h;

    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++) { h ^= (v >> (i * 8)) & 0xff; h *= 1099511628211UL; }
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(string s)
    {
        Add(s.Length);
        foreach (char c in s) Add((ulong)c);
    }

    /// <summary>Samples ground and obstacles on a 64 x 64 grid over the bounds.</summary>
    public static ulong SampleGeometry(INavGeometry g, NavBounds b)
    {
        var hash = Create();
        hash.Add(g.HasWater);
        hash.Add(g.WaterHeight);
        const int N = 64;
        for (int iz = 0; iz < N; iz++)
            for (int ix = 0; ix < N; ix++)
            {
                float x = b.min.X + (ix + 0.5f) * (b.max.X - b.min.X) / N;
                float z = b.min.Z + (iz + 0.5f) * (b.max.Z - b.min.Z) / N;
                bool ok = g.SampleGround(x, z, out float y, out Vector3 n);
                hash.Add(ok);
                if (!ok) continue;
                hash.Add(y);
                hash.Add(n);
                hash.Add(g.IsBlocked(new Vector3(x, y, z), 0.5f, 1.8f));
            }
        return hash.Value;
    }
}

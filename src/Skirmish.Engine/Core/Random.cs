/*
 * Produces repeatable random numbers and shapes them into ranges, points and rotations.
 * EngineRandom spreads a seed over four state words and advances them on each draw; the static
 * Random forwards to the generator held by the current Runtime. The same seed gives the same
 * results only if the calls also come in the same order, so an added draw shifts those after it.
 */
namespace Skirmish.Engine;

/// <summary>A small, fast, seedable generator (xoshiro128**) so a headless match is reproducible.</summary>
public sealed class EngineRandom
{
    uint s0, s1, s2, s3;

    public EngineRandom(int seed) { SetSeed(seed); }

    public void SetSeed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        uint Next32() { z += 0x9E3779B97F4A7C15UL; ulong x = z; x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL; x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL; return (uint)(x ^ (x >> 31)); }
        s0 = Next32(); s1 = Next32(); s2 = Next32(); s3 = Next32();
        // An all-zero state would yield zeros forever.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value() => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>Uniform in [a, b], both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * Value();

    /// <summary>Uniform in a … b − 1; a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        // Subtracting as long keeps a span wider than int from overflowing.
        ulong span = (ulong)((long)b - a);
        // Scales the draw to 0 … span - 1 by keeping the product's high half: for Range(2, 5), a
        // draw of 2^31 gives 1, so 3.
        return (int)(a + (long)((NextUInt() * span) >> 32));
    }
}

/// <summary>The engine's one random source, with its ranges.</summary>
public static class Random
{
    static EngineRandom R => Runtime.Current.random;

    public static void InitState(int seed) => R.SetSeed(seed);
    public static float value => R.Value();
    public static float Range(float a, float b) => R.Range(a, b);
    public static int Range(int a, int b) => R.Range(a, b);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(R.Range(-1f, 1f), R.Range(-1f, 1f), R.Range(-1f, 1f));
                // Points outside the ball are redrawn, so the number of draws used varies.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                // Redraws points too near the centre to give a reliable direction.
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(R.Range(-1f, 1f), R.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Quaternion rotation => Quat.Euler(R.Range(0f, 360f), R.Range(0f, 360f), R.Range(0f, 360f));
}

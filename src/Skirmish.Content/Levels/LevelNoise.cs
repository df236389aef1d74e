namespace Skirmish.Content.Levels;

/// <summary>
/// Seeded 2D gradient noise for shaping levels. Integer hashing only, so a level comes out the same on
/// every run and every machine; the engine's random source is never touched while a level is laid out.
/// </summary>
public readonly struct LevelNoise
{
    readonly uint seed;

    public LevelNoise(uint seed) { this.seed = seed; }

    /// <summary>A well-mixed 32-bit hash of two lattice coordinates and the seed.</summary>
    public static uint Hash(int x, int z, uint seed)
    {
        unchecked
        {
            uint h = seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)z * 0xC2B2AE3Du;
            h ^= h >> 15; h *= 0x2C1B3C6Du;
            h ^= h >> 12; h *= 0x297A2D39u;
            h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A value in [0, 1) from a lattice point.</summary>
    public float Hash01(int x, int z) => (Hash(x, z, seed) >> 8) * (1f / 16777216f);

    /// <summary>A value in [0, 1) from a running index (for scattering).</summary>
    public float Random01(int index, int stream = 0) => (Hash(index, stream ^ 0x5bd1e995, seed) >> 8) * (1f / 16777216f);

    public float Range(int index, int stream, float a, float b) => a + (b - a) * Random01(index, stream);

    /// <summary>Gradient noise in about [-1, 1], zero on lattice points.</summary>
    public float Gradient(float x, float z)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        float u = Fade(fx), v = Fade(fz);
        float a = Dot(x0, z0, fx, fz), b = Dot(x0 + 1, z0, fx - 1f, fz);
        float c = Dot(x0, z0 + 1, fx, fz - 1f), d = Dot(x0 + 1, z0 + 1, fx - 1f, fz - 1f);
        float ab = a + (b - a) * u, cd = c + (d - c) * u;
        return (ab + (cd - ab) * v) * 1.4142135f;
    }

    /// <summary>Sum of <paramref name="octaves"/> noise layers, each twice as fine and half as strong; about [-1, 1].</summary>
    public float Fbm(float x, float z, int octaves, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            // Offsetting each octave keeps lattice zeros of the layers from lining up.
            sum += amp * Gradient(x + i * 17.31f, z - i * 9.73f);
            norm += amp;
            amp *= gain;
            x *= 2.03f; z *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Ridged noise in [0, 1]: sharp crests where the gradient noise crosses zero (rocky ground).</summary>
    public float Ridged(float x, float z, int octaves)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            float n = 1f - MathF.Abs(Gradient(x + i * 31.7f, z + i * 11.1f));
            sum += amp * n * n;
            norm += amp;
            amp *= 0.5f;
            x *= 2.1f; z *= 2.1f;
        }
        return sum / norm;
    }

    float Dot(int ix, int iz, float dx, float dz)
    {
        uint h = Hash(ix, iz, seed);
        // Eight gradient directions are enough for terrain and cheap to pick.
        switch (h & 7)
        {
            case 0: return dx + dz;
            case 1: return -dx + dz;
            case 2: return dx - dz;
            case 3: return -dx - dz;
            case 4: return dx * 1.4142135f;
            case 5: return -dx * 1.4142135f;
            case 6: return dz * 1.4142135f;
            default: return -dz * 1.4142135f;
        }
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
}

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The minimap pictures of the vehicles: white top-down outlines, nose up, on a clear 32 × 32 texture, so
/// that the marker's team colour tints them. Drawn once, shared by every vehicle of a kind.
/// </summary>
public static class VehicleBlips
{
    const int SIZE = 32;
    static readonly Dictionary<string, Texture2D> textures = new();

    /// <summary>A box with rounded corners: half width, half length (pixels), corner radius.</summary>
    static Func<float, float, float> RoundedBox(float hw, float hl, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hl + r;
        return MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    public static Texture2D Car => Get("blip car", RoundedBox(6f, 11f, 3f));

    public static Texture2D Truck => Get("blip truck", (x, y) => MathF.Min(RoundedBox(7f, 4f, 1.5f)(x, y - 9f), RoundedBox(7f, 8.5f, 1f)(x, y + 4.5f)));

    /// <summary>A hull with a pointed bow.</summary>
    public static Texture2D Boat => Get("blip boat", (x, y) =>
    {
        float body = RoundedBox(6.5f, 8f, 2f)(x, y + 5f);
        // The bow: a triangle from the beam at y = 3 to the stem at y = 14.
        float bow = MathF.Max(y - 14f, MathF.Abs(x) - 6.5f * MathF.Max(0f, (14f - y) / 11f));
        bow = MathF.Max(bow, 2f - y);
        return MathF.Min(body, bow);
    });

    /// <summary>From above: the rotor disc's rim, the cabin and the tail boom with its tail rotor.</summary>
    public static Texture2D Helicopter => Get("blip helicopter", (x, y) =>
    {
        float body = RoundedBox(3.5f, 5.5f, 3f)(x, y - 3f);
        float boom = RoundedBox(1.2f, 7f, 1f)(x, y + 7f);
        float tail = RoundedBox(3.5f, 1f, 0.5f)(x, y + 13f);
        float rim = MathF.Abs(MathF.Sqrt(x * x + (y - 3f) * (y - 3f)) - 12f) - 0.9f;
        return MathF.Min(MathF.Min(body, boom), MathF.Min(tail, rim));
    });

    /// <summary>A hull with the tracks along its sides and the gun pointing forward.</summary>
    public static Texture2D Tank => Get("blip tank", (x, y) =>
    {
        float hull = RoundedBox(7.5f, 11f, 1.5f)(x, y + 1f);
        float gun = MathF.Max(MathF.Abs(x) - 1.2f, MathF.Abs(y - 8.5f) - 6.5f);
        return MathF.Min(hull, gun);
    });

    /// <summary>A ring of sandbags open at the back, with the gun.</summary>
    public static Texture2D Emplacement => Get("blip emplacement", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float ring = MathF.Max(MathF.Abs(r - 8f) - 2f, -y - 3f);
        float gun = MathF.Max(MathF.Abs(x) - 1.2f, MathF.Abs(y - 5f) - 6f);
        return MathF.Min(ring, gun);
    });

    static Texture2D Get(string name, Func<float, float, float> distance)
    {
        lock (textures)
        {
            if (textures.TryGetValue(name, out var t)) return t;
            t = new Texture2D(SIZE, SIZE) { name = name };
            for (int y = 0; y < SIZE; y++)
                for (int x = 0; x < SIZE; x++)
                {
                    float d = distance(x + 0.5f - SIZE / 2f, y + 0.5f - SIZE / 2f);
                    // White inside, a dark rim 1.5 px wide so the shape reads on any ground.
                    float inside = Math.Clamp(0.5f - d, 0f, 1f), outer = Math.Clamp(2f - d, 0f, 1f);
                    float shade = outer <= 0f ? 0f : 0.15f + 0.85f * inside / outer;
                    t.SetPixel(x, y, new Color(shade, shade, shade, outer));
                }
            t.Apply();
            textures[name] = t;
            return t;
        }
    }
}

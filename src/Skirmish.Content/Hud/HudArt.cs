using Skirmish.Game.Battle;

namespace Skirmish.Content.Hud;

/// <summary>
/// The HUD's pictures, drawn in code once and shared: shapes are white (or grey) so that an image's colour
/// tints them, with soft edges one pixel wide. Pixel coordinates run from the bottom-left corner.
/// </summary>
public static class HudArt
{
    static readonly Dictionary<string, Sprite> sprites = new();

    internal static Sprite Get(string name, int w, int h, Func<float, float, Color> shade)
    {
        lock (sprites)
        {
            if (sprites.TryGetValue(name, out var s)) return s;
            var tex = new Texture2D(w, h) { name = name };
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    tex.SetPixel(x, y, shade(x + 0.5f, y + 0.5f));
            tex.Apply();
            s = Sprite.Create(tex, name);
            sprites[name] = s;
            return s;
        }
    }

    /// <summary>Coverage of a shape from its signed distance in pixels (negative inside).</summary>
    internal static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    static Color White(float a) => new(1f, 1f, 1f, Math.Clamp(a, 0f, 1f));

    /// <summary>White shape with a dark rim <paramref name="rim"/> pixels wide around it.</summary>
    static Color Outlined(float d, float rim)
    {
        float inner = Cover(d);
        float outer = Cover(d - rim);
        if (outer <= 0f) return Color.clear;
        float k = outer <= 0f ? 0f : inner / outer;
        return new Color(k, k, k, outer * (0.85f + 0.15f * k));
    }

    internal static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - (ax + t * dx), ey = py - (ay + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>Four short diagonal strokes around an open centre.</summary>
    public static Sprite Hitmarker => Get("hud_hitmarker", 64, 64, (x, y) =>
    {
        float best = float.MaxValue;
        foreach (var (sx, sy) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            best = Math.Min(best, Segment(x, y, 32 + sx * 9, 32 + sy * 9, 32 + sx * 24, 32 + sy * 24) - 2.6f);
        return Outlined(best, 1.5f);
    });

    /// <summary>Blood red, clear in the middle and opaque towards the edges; the image colour deepens it at first.</summary>
    public static Sprite Vignette => Get("hud_vignette", 256, 256, (x, y) =>
    {
        float dx = (x - 128f) / 128f, dy = (y - 128f) / 128f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float t = Math.Clamp((r - 0.4f) / 0.75f, 0f, 1f);
        return new Color(0.78f, 0.06f, 0.05f, 0.85f * t * t * (3f - 2f * t));
    });

    /// <summary>An arc at the top of a ring: turned about the screen centre it points at the damage.</summary>
    public static Sprite DamageIndicator => Get("hud_damage_indicator", 256, 256, (x, y) =>
    {
        float dx = x - 128f, dy = y - 128f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Abs(MathF.Atan2(dx, dy)) * 180f / MathF.PI;
        float band = Cover(MathF.Abs(r - 112f) - 9f);
        float ends = Math.Clamp((34f - angle) / 12f, 0f, 1f);
        float edge = Math.Clamp((r - 103f) / 18f, 0.35f, 1f);
        return White(band * ends * edge);
    });

    /// <summary>A plus sign (healed).</summary>
    public static Sprite HealthIcon => Get("hud_health", 64, 64, (x, y) =>
    {
        float d = Math.Min(Box(x, y, 32, 32, 8, 22), Box(x, y, 32, 32, 22, 8));
        return Outlined(d, 2f);
    });

    /// <summary>Three rounds side by side (resupplied).</summary>
    public static Sprite AmmoIcon => Get("hud_ammo", 64, 64, (x, y) =>
    {
        float d = float.MaxValue;
        for (int i = -1; i <= 1; i++)
        {
            float cx = 32 + i * 15;
            float body = Box(x, y, cx, 25, 5.5f, 15);
            float tip = MathF.Sqrt((x - cx) * (x - cx) + (y - 40) * (y - 40) * 0.45f) - 5.5f;
            d = Math.Min(d, y > 40 ? tip : body);
        }
        return Outlined(d, 2f);
    });

    static float Box(float x, float y, float cx, float cy, float hw, float hh)
    {
        float qx = MathF.Abs(x - cx) - hw, qy = MathF.Abs(y - cy) - hh;
        float ox = Math.Max(qx, 0f), oy = Math.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0f);
    }

    /// <summary>One segment of the vehicle bar with a gap on its right; the bar repeats it.</summary>
    public static Texture2D VehicleBarSegment
    {
        get
        {
            var s = Get("hud_vehicle_bar", 32, 8, (x, y) => White(x < 28f ? 1f : 0f));
            return s.texture;
        }
    }

    /// <summary>The flag indicator's outline: pole and cloth.</summary>
    public static Sprite FlagOutline => Get("hud_flag", 64, 96, (x, y) =>
    {
        float pole = Box(x, y, 10, 48, 2.5f, 44);
        float cloth = MathF.Abs(Box(x, y, 35, 70, 22, 16)) - 2f;
        return Outlined(Math.Min(pole, cloth), 1.5f);
    });

    /// <summary>The cloth filled from below as a point is held (shown through a texture window).</summary>
    public static Texture2D FlagFill
    {
        get
        {
            var s = Get("hud_flag_fill", 4, 64, (x, y) => White(0.8f + 0.2f * y / 64f));
            return s.texture;
        }
    }

    /// <summary>A disc with a dark rim: a spawn point on the minimap.</summary>
    public static Sprite SpawnPoint => Get("hud_spawn", 64, 64, (x, y) =>
        Outlined(MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) - 22f, 3f));

    /// <summary>The chosen spawn point: a bigger disc with a dark ring and a white centre.</summary>
    public static Sprite SpawnPointSelected => Get("hud_spawn_selected", 64, 64, (x, y) =>
    {
        float r = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32));
        var disc = Outlined(r - 27f, 3.5f);
        float ring = Cover(MathF.Abs(r - 16f) - 3f);
        float k = 1f - 0.85f * ring;
        return new Color(disc.r * k, disc.g * k, disc.b * k, disc.a);
    });

    /// <summary>A soldier: an arrow pointing where it faces (up is north).</summary>
    public static Sprite Blip => Get("hud_blip", 32, 32, (x, y) =>
    {
        float a = Segment(x, y, 16, 27, 7, 6);
        float b = Segment(x, y, 16, 27, 25, 6);
        float c = Segment(x, y, 7, 6, 16, 12);
        float e = Segment(x, y, 25, 6, 16, 12);
        bool inside = Inside(x, y, 16, 27, 7, 6, 16, 12) || Inside(x, y, 16, 27, 16, 12, 25, 6);
        float d = Math.Min(Math.Min(a, b), Math.Min(c, e));
        return Outlined(inside ? -d : d, 1.5f);
    });

    static bool Inside(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d1 = (px - bx) * (ay - by) - (ax - bx) * (py - by);
        float d2 = (px - cx) * (by - cy) - (bx - cx) * (py - cy);
        float d3 = (px - ax) * (cy - ay) - (cx - ax) * (py - ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>The player's view: a 60° wedge from the centre upwards, fading with distance.</summary>
    public static Sprite SightCone => Get("hud_sight_cone", 128, 128, (x, y) =>
    {
        float dx = x - 64f, dy = y - 64f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Abs(MathF.Atan2(dx, dy)) * 180f / MathF.PI;
        float inWedge = Math.Clamp((30f - angle) / 3f, 0f, 1f);
        float fade = Math.Clamp(1f - r / 64f, 0f, 1f);
        return White(0.45f * inWedge * fade);
    });

    /// <summary>An empty place: a circle struck through.</summary>
    public static Sprite Nothing => Get("hud_nothing", 96, 96, (x, y) =>
    {
        float r = MathF.Sqrt((x - 48) * (x - 48) + (y - 48) * (y - 48));
        float ring = MathF.Abs(r - 30f) - 4f;
        float bar = Segment(x, y, 27, 27, 69, 69) - 4f;
        float c = Cover(Math.Min(ring, bar));
        return new Color(0.6f, 0.62f, 0.66f, c * 0.9f);
    });

    /// <summary>A chevron pointing down: the list goes on below.</summary>
    public static Sprite ScrollArrow => Get("hud_scroll_arrow", 48, 32, (x, y) =>
    {
        float d = Math.Min(Segment(x, y, 8, 24, 24, 8), Segment(x, y, 24, 8, 40, 24)) - 3.5f;
        return Outlined(d, 1.5f);
    });

    /// <summary>
    /// The scope's eyepiece, drawn to fill the screen's height: black outside a round field of view with a
    /// soft dark rim, and a thin reticle (a cross with a gap at the centre, thicker posts towards the edge).
    /// </summary>
    public static Sprite ScopeView => Get("hud_scope_view", 512, 512, (x, y) =>
    {
        const float C = 256f, FIELD = 236f;
        float dx = x - C, dy = y - C;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float outside = Cover(FIELD - r);
        float rim = Math.Clamp((r - (FIELD - 26f)) / 26f, 0f, 1f);
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        // Fine lines from 6 px off the centre, posts three times as thick from 120 px out.
        float fine = Math.Min(ax < 6f ? 99f : ay - 0.9f, ay < 6f ? 99f : ax - 0.9f);
        float post = Math.Min(ay > 120f ? ax - 3f : 99f, ax > 120f ? ay - 3f : 99f);
        float reticle = Cover(Math.Min(fine, post));
        float dark = Math.Max(outside, Math.Max(0.55f * rim * rim, reticle));
        return new Color(0f, 0f, 0f, dark);
    });

    /// <summary>A machine gun's sight: a ring with four ticks pointing in and a dot in the middle.</summary>
    public static Sprite GunSight => Get("hud_gun_sight", 128, 128, (x, y) =>
    {
        const float C = 64f;
        float dx = x - C, dy = y - C;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float d = Math.Min(MathF.Abs(r - 34f) - 1.2f, r - 2.5f);
        foreach (var (ax, ay, bx, by) in new[] { (C, C + 22f, C, C + 34f), (C, C - 22f, C, C - 34f), (C + 22f, C, C + 34f, C), (C - 22f, C, C - 34f, C) })
            d = Math.Min(d, Segment(x, y, ax, ay, bx, by) - 1.2f);
        return Outlined(d, 1.5f);
    });

    /// <summary>A gun's sight: a chevron on the line of fire and a level bar with range marks falling below it.</summary>
    public static Sprite CannonSight => Get("hud_cannon_sight", 256, 256, (x, y) =>
    {
        const float C = 128f;
        float d = Math.Min(Segment(x, y, C - 14f, C - 12f, C, C), Segment(x, y, C, C, C + 14f, C - 12f)) - 1.3f;
        d = Math.Min(d, Math.Min(Segment(x, y, C - 110f, C, C - 30f, C), Segment(x, y, C + 30f, C, C + 110f, C)) - 1.3f);
        for (int k = 1; k <= 3; k++)
        {
            float h = C - 18f * k, w = 22f - 5f * k;
            d = Math.Min(d, Segment(x, y, C - w, h, C + w, h) - 1f);
        }
        return Outlined(d, 1.5f);
    });
}

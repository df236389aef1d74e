using static Skirmish.Content.Hud.HudArt;

namespace Skirmish.Content.Arsenal;

/// <summary>
/// The pictures seen through the arsenal's sights, drawn in code once and shared: the binoculars' twin field,
/// the launcher's sight unit, its lock and ground-point markers and its crosshair. Shapes are white (the
/// image's colour tints them) or black masks; pixel coordinates run from the bottom-left corner.
/// </summary>
public static class SightArt
{
    /// <summary>Two overlapping round fields side by side, black around them, a fine level scale across the middle.</summary>
    public static Sprite BinocularView => Get("sight_binoculars", 1024, 512, (x, y) =>
    {
        const float CY = 256f, CX1 = 372f, CX2 = 652f, FIELD = 236f;
        float r = MathF.Min(Distance(x, y, CX1, CY), Distance(x, y, CX2, CY));
        float outside = Cover(FIELD - r);
        float rim = Math.Clamp((r - (FIELD - 22f)) / 22f, 0f, 1f);
        float dx = MathF.Abs(x - 512f), dy = MathF.Abs(y - CY);
        // The scale: a line 160 px either side of the centre, a tick every 20 px, every other one longer.
        float column = MathF.Round(dx / 20f);
        float tick = dx <= 161f ? MathF.Max(MathF.Abs(dx - column * 20f) - 0.7f, dy - (column % 2f == 0f ? 9f : 5f)) : 99f;
        float line = dx < 160f ? dy - 0.6f : 99f;
        float marks = Cover(Math.Min(line, tick));
        return new Color(0f, 0f, 0f, Math.Max(outside, Math.Max(0.5f * rim * rim, 0.85f * marks)));
    });

    /// <summary>The launcher's sight unit: a wide rectangular field with dark corners and bracket marks, black outside.</summary>
    public static Sprite LauncherSight => Get("sight_launcher", 1024, 512, (x, y) =>
    {
        const float HW = 440f, HH = 210f, ROUND = 60f;
        float dx = MathF.Abs(x - 512f) - (HW - ROUND), dy = MathF.Abs(y - 256f) - (HH - ROUND);
        float box = MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f)) + MathF.Min(MathF.Max(dx, dy), 0f) - ROUND;
        float outside = Cover(-box);
        float vignette = Math.Clamp((box + 50f) / 50f, 0f, 1f);
        // Bracket marks a third of the way in from each side of the field.
        float ax = MathF.Abs(x - 512f), ay = MathF.Abs(y - 256f);
        float bracket = Math.Min(
            ax > 250f && ax < 290f ? MathF.Abs(ay - 120f) - 1.2f : 99f,
            MathF.Abs(ax - 290f) < 1.2f && ay > 80f && ay < 121f ? 0f : 99f);
        return new Color(0f, 0f, 0f, Math.Max(outside, Math.Max(0.6f * vignette * vignette, 0.8f * Cover(bracket))));
    });

    /// <summary>A thin cross with an open centre.</summary>
    public static Sprite LauncherCrosshair => Get("sight_launcher_crosshair", 96, 96, (x, y) =>
    {
        float ax = MathF.Abs(x - 48f), ay = MathF.Abs(y - 48f);
        float d = Math.Min(ax < 8f ? 99f : ay - 0.8f, ay < 8f ? 99f : ax - 0.8f);
        return new Color(1f, 1f, 1f, Cover(d));
    });

    /// <summary>Four open corner brackets: the lock is being taken.</summary>
    public static Texture2D Locking => Get("sight_locking", 64, 64, (x, y) =>
    {
        float ax = MathF.Abs(x - 32f), ay = MathF.Abs(y - 32f);
        float frame = MathF.Max(ax, ay) > 29f - 1.8f && MathF.Max(ax, ay) < 29f + 0.2f ? 0f : 99f;
        bool corner = ax > 17f && ay > 17f;
        return new Color(1f, 1f, 1f, corner ? Cover(frame) : 0f);
    }).texture;

    /// <summary>A closed square with a diamond inside: the lock is held.</summary>
    public static Texture2D Locked => Get("sight_locked", 64, 64, (x, y) =>
    {
        float ax = MathF.Abs(x - 32f), ay = MathF.Abs(y - 32f);
        float square = MathF.Abs(MathF.Max(ax, ay) - 28f) - 1.6f;
        float diamond = MathF.Abs(ax + ay - 12f) - 1.4f;
        return new Color(1f, 1f, 1f, Cover(Math.Min(square, diamond)));
    }).texture;

    /// <summary>An X in a ring: the designated ground point.</summary>
    public static Texture2D GroundPoint => Get("sight_ground_point", 48, 48, (x, y) =>
    {
        float r = Distance(x, y, 24f, 24f);
        float ring = MathF.Abs(r - 19f) - 1.3f;
        float cross = Math.Min(Segment(x, y, 14f, 14f, 34f, 34f), Segment(x, y, 14f, 34f, 34f, 14f)) - 1.3f;
        return new Color(1f, 1f, 1f, Cover(Math.Min(ring, cross)));
    }).texture;

    /// <summary>Plain white, for overlays that are all colour.</summary>
    public static Texture2D White => Get("sight_white", 4, 4, (_, _) => Color.white).texture;

    static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}

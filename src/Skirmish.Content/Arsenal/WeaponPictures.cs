using Skirmish.Game.Weapons;

namespace Skirmish.Content.Arsenal;

/// <summary>
/// The arsenal's pictures: each model drawn side-on in one flat colour with the weapon picture tool's framing
/// (<see cref="WeaponPhotoShoot.Frame"/>), at a quarter of the tool's size. Made once and shared.
/// </summary>
public static class WeaponPictures
{
    const int SCALE_DOWN = 4;
    static readonly Dictionary<string, Sprite> sprites = new();

    public static bool IsLarge(WeaponDesign d) => d.slot is WeaponManager.WeaponSlot.Primary or WeaponManager.WeaponSlot.LargeGear;

    public static Sprite Sprite(WeaponDesign d)
    {
        lock (sprites)
        {
            if (sprites.TryGetValue(d.name, out var s)) return s;
            var tex = Render(d, SCALE_DOWN);
            s = Engine.Sprite.Create(tex, d.name);
            sprites[d.name] = s;
            return s;
        }
    }

    /// <summary>The picture at the tool's full size divided by <paramref name="scaleDown"/>.</summary>
    public static Texture2D Render(WeaponDesign d, int scaleDown = 1)
    {
        bool large = IsLarge(d);
        var model = new Template(d.name + " picture", () => ArsenalTemplates.BuildModelOnly(d)).Prototype;
        var box = WeaponIconRenderer.MeshBounds(model);
        var (width, height) = WeaponPhotoShoot.PictureSize(large);
        var view = WeaponPhotoShoot.Frame(box, d.pictureSize, large);
        var picture = WeaponIconRenderer.Render(model, width / scaleDown, height / scaleDown, view, Color.white);
        if (d.pictureMark != PictureMark.None) CutMark(picture, d.pictureMark);
        return picture;
    }

    /// <summary>
    /// Cuts the mark out of the middle of the silhouette (the crates look alike side-on): a cross for the
    /// medical pack, three upright rounds for the ammunition bag.
    /// </summary>
    static void CutMark(Texture2D t, PictureMark mark)
    {
        int x0 = t.width, y0 = t.height, x1 = -1, y1 = -1;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                if (t.GetPixel(x, y).a > 0.5f) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        if (x1 < x0) return;
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, size = Math.Min(x1 - x0, y1 - y0) * 0.62f;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float u = (x + 0.5f - cx) / size, v = (y + 0.5f - cy) / size;
                if (!InMark(mark, u, v)) continue;
                var c = t.GetPixel(x, y);
                t.SetPixel(x, y, new Color(c.r, c.g, c.b, 0f));
            }
        t.Apply();
    }

    /// <summary>Whether a point of the mark's square (-0.5 .. 0.5 each way) is cut.</summary>
    static bool InMark(PictureMark mark, float u, float v)
    {
        if (MathF.Abs(u) > 0.5f || MathF.Abs(v) > 0.5f) return false;
        if (mark == PictureMark.Cross) return MathF.Abs(u) < 0.14f || MathF.Abs(v) < 0.14f;
        // Three rounds: straight cases with pointed tips.
        for (int i = -1; i <= 1; i++)
        {
            float du = MathF.Abs(u - i * 0.34f);
            if (v < 0.12f && v > -0.45f && du < 0.1f) return true;
            if (v >= 0.12f && du < 0.1f * (1f - (v - 0.12f) / 0.33f)) return true;
        }
        return false;
    }
}

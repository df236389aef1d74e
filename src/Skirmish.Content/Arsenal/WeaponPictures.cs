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
        return WeaponIconRenderer.Render(model, width / scaleDown, height / scaleDown, view, Color.white);
    }
}

namespace Skirmish.Game.Weapons;

/// <summary>
/// What the player sees through the launcher's sight: the lock marker over the target or the ground point
/// (the locking picture, then the locked one), the marker of a designated ground point, and the crosshair
/// while there is neither a lock nor a point.
/// </summary>
public partial class Javelin
{
    public RawImage? lockImage;
    public RawImage? targetImage;
    public Texture2D? lockingTexture;
    public Texture2D? lockedTexture;
    public Graphic? crosshair;

    void UpdateMarkers()
    {
        bool locking = IsLocking();
        var lockAt = lockingOnManualTarget ? manualTargetPoint : target ? target!.transform.position : Vector3.Zero;
        if (lockImage)
        {
            bool shown = locking && PlaceOnScreen(lockImage!, lockAt);
            lockImage!.enabled = shown;
            if (shown) lockImage.texture = HasLock() ? lockedTexture : lockingTexture;
        }
        if (crosshair) crosshair!.enabled = !locking && !hasManualTarget;
        if (targetImage) targetImage!.enabled = aiming && hasManualTarget && PlaceOnScreen(targetImage!, manualTargetPoint);
    }

    /// <summary>Puts the marker over a world point as the main camera sees it; false when the point is behind the view.</summary>
    static bool PlaceOnScreen(Graphic marker, Vector3 worldPoint)
    {
        var cam = Camera.main;
        if (!cam) return false;
        var screen = cam!.WorldToScreenPoint(worldPoint);
        if (screen.Z <= 0f) return false;
        var canvas = marker.canvas;
        float scale = canvas ? canvas!.rootCanvas.scaleFactor : 1f;
        var rect = marker.rectTransform;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = new Vector2(screen.X, screen.Y) / Math.Max(scale, 1e-4f);
        return true;
    }
}

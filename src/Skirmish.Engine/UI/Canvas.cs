namespace Skirmish.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree drawn over the 3D scene. Root canvases (with no canvas above them) are drawn in
/// increasing <see cref="sortingOrder"/>, and the one drawn last gets the pointer first. A canvas placed
/// under another one is part of that one's tree; disabling it hides its part. Only screen-space overlay
/// drawing is supported: the other modes draw as overlays too.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    internal int registrationOrder;

    internal override void OnAttached()
    {
        if (gameObjectValue.GetComponent<RectTransform>() == null) gameObjectValue.AddComponent<RectTransform>();
    }

    public RectTransform rectTransform => GetComponent<RectTransform>()!;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas r = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) r = c;
            return r;
        }
    }

    /// <summary>Screen pixels per canvas unit (from a <see cref="CanvasScaler"/> on the object, else 1).</summary>
    public float scaleFactor
    {
        get
        {
            var s = GetComponent<CanvasScaler>();
            return s != null ? s.ComputeScale(Screen.width, Screen.height) : 1f;
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 canvasSize => new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height)) / Math.Max(1e-4f, scaleFactor);

    /// <summary>The canvas in screen pixels.</summary>
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    internal override void EngineEnable()
    {
        Runtime.Current.ui.AddCanvas(this);
        base.EngineEnable();
    }

    internal override void EngineDisable()
    {
        Runtime.Current.ui.RemoveCanvas(this);
        base.EngineDisable();
    }
}

/// <summary>
/// Scales a canvas so a layout made for a reference resolution fits other screens. With
/// ScaleWithScreenSize the factor blends, on a log scale, width / reference width (match 0) and
/// height / reference height (match 1); or, by <see cref="screenMatchMode"/>, it takes the smaller of the
/// two (Expand: the canvas is never smaller than the reference, so all of it shows) or the larger
/// (Shrink: the canvas is never larger, so the reference is cropped to fill the screen).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800, 600);
    public float matchWidthOrHeight;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (!enabled) return 1f;
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return Math.Max(1e-3f, scaleFactor);
        float w = Math.Max(1f, screenWidth) / Math.Max(1f, referenceResolution.X);
        float h = Math.Max(1f, screenHeight) / Math.Max(1f, referenceResolution.Y);
        if (screenMatchMode == ScreenMatchMode.Expand) return Math.Min(w, h);
        if (screenMatchMode == ScreenMatchMode.Shrink) return Math.Max(w, h);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, MathF.Log2(w) * (1f - m) + MathF.Log2(h) * m);
    }
}

/// <summary>Fades, blocks or disables everything below it: alpha multiplies, and with blocksRaycasts off the pointer passes through.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Behaviour
{
    internal override void OnAttached()
    {
        if (gameObjectValue.GetComponent<RectTransform>() == null) gameObjectValue.AddComponent<RectTransform>();
    }
}

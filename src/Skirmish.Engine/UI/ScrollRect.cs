/*
 * Moves a content rectangle inside a viewport and reports where it sits. Drag and wheel input both
 * go through ScrollBy, which moves the content, clamps it and then calls Notify; the position
 * setters go through Shift, which does not clamp. Positions are not stored but worked out afresh
 * from the two rectangles by Bounds. Notify compares the result with the last one seen, so
 * repeated calls without movement raise no event.
 */
namespace Skirmish.Engine;

/// <summary>
/// Scrolls <see cref="content"/> (a direct child of <see cref="viewport"/>) by dragging or with the wheel,
/// kept inside the viewport's edges. verticalNormalizedPosition is 1 at the top and 0 at the bottom;
/// onValueChanged reports (horizontal, vertical) normalised positions whenever they change.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Only Unrestricted is told apart: Elastic clamps at once, just as Clamped does.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public readonly UiEvent<Vector2> onValueChanged = new();
    /// <summary>
    /// NaN equals nothing, so the first Notify gets past the equality test and records a starting
    /// position without raising the event.
    /// </summary>
    Vector2 lastNormalized = new(float.NaN, float.NaN);
    bool draggingNow;

    internal override void OnAttached()
    {
        if (gameObjectValue.GetComponent<RectTransform>() == null) gameObjectValue.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Without a viewport the object's own rectangle is used, which OnAttached makes sure exists.
    /// </summary>
    RectTransform View => viewport ?? GetComponent<RectTransform>()!;

    /// <summary>Content and viewport edges in the viewport's local units.</summary>
    bool Bounds(out Rect view, out Rect cont)
    {
        view = View.rect;
        cont = default;
        if (content == null) return false;
        var lp = content.transform.localPosition;
        var s = content.transform.localScale;
        var r = content.rect;
        // Scales the content's rectangle about its local origin, then offsets it by its position,
        // so both rectangles can be compared edge by edge.
        cont = new Rect(lp.X + r.x * s.X, lp.Y + r.y * s.Y, r.width * s.X, r.height * s.Y);
        return true;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis shifts and notifies separately, so setting both can raise the event twice,
        // first with the old vertical value.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var v, out var c)) return 0f;
            float hidden = c.height - v.height;
            if (hidden <= 0.001f) return v.yMin > c.yMin ? 1f : 0f;
            return Math.Clamp((v.yMin - c.yMin) / hidden, 0f, 1f);
        }
        set
        {
            if (!Bounds(out var v, out var c)) return;
            float hidden = c.height - v.height;
            // With a view 100 high and content 400 high, hidden is 300: value 1 puts the content's
            // bottom 300 below the view's, so the tops meet, and 0 makes the bottoms meet.
            float wantMin = v.yMin - Math.Clamp(value, 0f, 1f) * Math.Max(0f, hidden);
            // Content that fits ignores the value and is aligned to the top.
            if (hidden <= 0f) wantMin = v.yMax - c.height;
            Shift(new Vector2(0f, wantMin - c.yMin));
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var v, out var c)) return 0f;
            float hidden = c.width - v.width;
            if (hidden <= 0.001f) return v.xMin > c.xMin ? 1f : 0f;
            return Math.Clamp((v.xMin - c.xMin) / hidden, 0f, 1f);
        }
        set
        {
            if (!Bounds(out var v, out var c)) return;
            float hidden = c.width - v.width;
            float wantMin = v.xMin - Math.Clamp(value, 0f, 1f) * Math.Max(0f, hidden);
            if (hidden <= 0f) wantMin = v.xMin;
            Shift(new Vector2(wantMin - c.xMin, 0f));
        }
    }

    void Shift(Vector2 d)
    {
        if (content == null || d == Vector2.Zero) return;
        content.anchoredPosition += d;
        Notify();
    }

    /// <summary>Moves the content by a delta in canvas units, then keeps it inside the viewport when clamped.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content == null) return;
        if (!horizontal) delta.X = 0f;
        if (!vertical) delta.Y = 0f;
        content.anchoredPosition += delta;
        if (movementType != MovementType.Unrestricted) ClampContent();
        Notify();
    }

    void ClampContent()
    {
        if (!Bounds(out var v, out var c)) return;
        Vector2 d = Vector2.Zero;
        // Larger content can leave a gap at one edge only, and that gap is closed: a content top
        // at 90 under a view top at 100 gives 10.
        if (c.height > v.height) { if (c.yMax < v.yMax) d.Y = v.yMax - c.yMax; else if (c.yMin > v.yMin) d.Y = v.yMin - c.yMin; }
        else d.Y = v.yMax - c.yMax;
        if (c.width > v.width) { if (c.xMin > v.xMin) d.X = v.xMin - c.xMin; else if (c.xMax < v.xMax) d.X = v.xMax - c.xMax; }
        else d.X = v.xMin - c.xMin;
        // An axis that does not scroll keeps its place, even if it lies outside the view.
        if (!horizontal) d.X = 0f;
        if (!vertical) d.Y = 0f;
        if (d != Vector2.Zero) content!.anchoredPosition += d;
    }

    void Notify()
    {
        var n = normalizedPosition;
        if (n == lastNormalized) return;
        bool first = float.IsNaN(lastNormalized.X);
        lastNormalized = n;
        if (!first) onValueChanged.Invoke(n);
    }

    /// <summary>
    /// Catches changes made without ScrollBy or Shift, such as a resized viewport.
    /// </summary>
    public override void LateUpdate() => Notify();

    float Scale => GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f;

    public void OnBeginDrag(PointerEventData e) => draggingNow = true;
    /// <summary>
    /// The delta is divided by the canvas scale so content keeps up with the pointer: 200 pixels at
    /// scale 2 is 100 units.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (draggingNow) ScrollBy(e.delta / Scale); }
    public void OnEndDrag(PointerEventData e) => draggingNow = false;
    // Wheel up shows what is above: the content moves down.
    public void OnScroll(PointerEventData e) => ScrollBy(new Vector2(-e.scrollDelta.X, -e.scrollDelta.Y) * scrollSensitivity);

    public void StopMovement() { }
}

namespace Skirmish.Engine;

/// <summary>
/// The UI placement of an object, beside its <see cref="Transform"/>. The rectangle's size is the
/// parent's size times (anchorMax − anchorMin) plus <see cref="sizeDelta"/>; its <see cref="pivot"/> sits
/// <see cref="anchoredPosition"/> away from the anchor reference point (the anchors blended by the pivot).
/// The transform's localPosition is kept in step: writing either one moves the element, and after a
/// change of the parent's size the anchored position is what stays. Units are canvas units (screen
/// pixels divided by the canvas scale factor), y up.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMinValue = new(0.5f, 0.5f), anchorMaxValue = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f);
    Vector2 anchoredPos, sizeDeltaValue = new(100f, 100f);
    Vector3 writtenLocal;
    bool wroteLocal;

    public Vector2 anchorMin { get => anchorMinValue; set { Sync(); anchorMinValue = value; WriteLocal(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { Sync(); anchorMaxValue = value; WriteLocal(); } }
    public Vector2 pivot { get => pivotValue; set { Sync(); pivotValue = value; WriteLocal(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { Sync(); sizeDeltaValue = value; WriteLocal(); } }
    public Vector2 anchoredPosition { get { Sync(); return anchoredPos; } set { anchoredPos = value; WriteLocal(); } }
    public Vector3 anchoredPosition3D
    {
        get { Sync(); return new(anchoredPos.X, anchoredPos.Y, transform.localPosition.Z); }
        set { anchoredPos = new(value.X, value.Y); WriteLocal(value.Z); }
    }

    /// <summary>Left-bottom corner relative to the anchor-min corner.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return anchoredPos - sizeDeltaValue * pivotValue; }
        set
        {
            Sync();
            var d = value - (anchoredPos - sizeDeltaValue * pivotValue);
            sizeDeltaValue -= d;
            anchoredPos += d * (Vector2.One - pivotValue);
            WriteLocal();
        }
    }

    /// <summary>Right-top corner relative to the anchor-max corner.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return anchoredPos + sizeDeltaValue * (Vector2.One - pivotValue); }
        set
        {
            Sync();
            var d = value - (anchoredPos + sizeDeltaValue * (Vector2.One - pivotValue));
            sizeDeltaValue += d;
            anchoredPos += d * pivotValue;
            WriteLocal();
        }
    }

    /// <summary>The parent's RectTransform, or none for a canvas root.</summary>
    public RectTransform? parentRect
    {
        get
        {
            if (GetComponent<Canvas>() is { } c && c.isRootCanvas) return null;
            return transform.parent?.gameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            var c = GetComponent<Canvas>();
            if (c != null && c.isRootCanvas) return c.canvasSize;
            var p = parentRect;
            if (p == null) return sizeDeltaValue;
            return p.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-pivotValue * s, s);
        }
    }

    /// <summary>Where, in the parent's local units, the pivot goes for a zero anchored position.</summary>
    Vector2 AnchorReference()
    {
        var p = parentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.rect;
        var a = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return pr.position + pr.size * a;
    }

    /// <summary>Picks up a localPosition written by someone else.</summary>
    internal void Sync()
    {
        if (gameObjectValue == null) return;
        var lp = transform.localPosition;
        if (wroteLocal && lp.X == writtenLocal.X && lp.Y == writtenLocal.Y) return;
        if (!wroteLocal && lp == Vector3.Zero) { anchoredPos = Vector2.Zero; WriteLocal(); return; }
        anchoredPos = new Vector2(lp.X, lp.Y) - AnchorReference();
        writtenLocal = lp;
        wroteLocal = true;
    }

    void WriteLocal(float? z = null)
    {
        if (gameObjectValue == null) return;
        var r = AnchorReference() + anchoredPos;
        var lp = new Vector3(r.X, r.Y, z ?? transform.localPosition.Z);
        writtenLocal = lp;
        wroteLocal = true;
        if (transform.localPosition != lp) transform.localPosition = lp;
    }

    /// <summary>Re-derives localPosition from the anchored position (after the parent's size changed).</summary>
    internal void Relayout()
    {
        Sync();
        WriteLocal();
    }

    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var s = sizeDelta;
        var ps = parentRect?.size ?? Vector2.Zero;
        var span = ps * (anchorMaxValue - anchorMinValue);
        if (axis == 0) s.X = value - span.X; else s.Y = value - span.Y;
        sizeDelta = s;
    }

    public void SetInsetAndSizeFromParentEdge(int edge, float inset, float size) => throw new NotSupportedException("use anchors, anchoredPosition and sizeDelta");

    /// <summary>The four corners in screen pixels (y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var m = Runtime.Current.ui.ScreenMatrix(this);
        var r = rect;
        var pts = new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin) };
        for (int i = 0; i < 4 && i < corners.Length; i++)
        {
            var p = Vector2.Transform(pts[i], m);
            corners[i] = new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>The screen-pixel bounding rectangle (y up).</summary>
    public Rect screenRect
    {
        get
        {
            var c = new Vector3[4];
            GetWorldCorners(c);
            float x0 = c.Min(v => v.X), x1 = c.Max(v => v.X), y0 = c.Min(v => v.Y), y1 = c.Max(v => v.Y);
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>True when the screen point (pixels, y up) lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = ScreenToLocal(screenPoint);
        return local is Vector2 l && rect.Contains(l);
    }

    /// <summary>A screen point (pixels, y up) in this rectangle's local units; none for a degenerate transform.</summary>
    public Vector2? ScreenToLocal(Vector2 screenPoint)
    {
        var m = Runtime.Current.ui.ScreenMatrix(this);
        if (!Matrix3x2.Invert(m, out var inv)) return null;
        return Vector2.Transform(screenPoint, inv);
    }

    public void SetSiblingIndex(int i) => transform.SetSiblingIndex(i);
    public void SetAsFirstSibling() => transform.SetAsFirstSibling();
    public void SetAsLastSibling() => transform.SetAsLastSibling();
}

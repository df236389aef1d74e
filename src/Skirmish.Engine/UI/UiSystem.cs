namespace Skirmish.Engine;

public enum UiDrawKind { Quad, Text }

/// <summary>
/// One thing for the front end to draw, in screen pixels with y up from the bottom. A quad has four
/// corners (bottom-left, top-left, top-right, bottom-right), a colour and optionally a texture with its
/// uv rectangle (v up; beyond 0..1 repeats). A text item is one laid-out line: its top-left corner and
/// its size in pixels. When <see cref="clipped"/> is set, only the part inside <see cref="clip"/> shows.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind kind;
    public Vector2 p0, p1, p2, p3;
    public Color color;
    public Texture? texture;
    public Rect uv;
    public string? text;
    public float fontSize;
    public Vector2 textTopLeft;
    public bool clipped;
    public Rect clip;
    public Graphic source;
}

/// <summary>
/// Canvases, layout and pointer routing of one engine. At the start of each frame the queued pointer
/// events (mouse as pointer -1, fingers by id) go to the topmost raycast target under the pointer and
/// from there to the first object up its parents that handles each event. Screen coordinates are
/// pixels, x right from the left edge, y up from the bottom edge.
/// </summary>
public sealed partial class UiSystem
{
    public const float LINE_HEIGHT = 1.2f;
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    int canvasCounter;

    /// <summary>Pixels a pointer must move before a drag starts (unless the handler turns the threshold off).</summary>
    public float dragThreshold = 5f;

    /// <summary>Width of a single line of text at a font size, in the same units; the front end sets the real font's metrics.</summary>
    public Func<string, float, float>? textMeasurer;

    internal UiSystem(Runtime runtime) { this.runtime = runtime; }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = canvasCounter++;
        canvases.Add(c);
        nodesDirty = true;
    }

    internal void RemoveCanvas(Canvas c) { canvases.Remove(c); nodesDirty = true; }

    /// <summary>Enabled root canvases in drawing order (lowest sortingOrder first).</summary>
    public List<Canvas> RootCanvases()
    {
        var l = canvases.Where(c => Object.IsAlive(c) && c.isActiveAndEnabled && c.isRootCanvas).ToList();
        l.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
        return l;
    }

    // ================= layout =================

    static Matrix3x2 CanvasMatrix(Canvas c)
    {
        float s = c.scaleFactor;
        return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(Screen.width * 0.5f, Screen.height * 0.5f);
    }

    static Matrix3x2 LocalMatrix(RectTransform rt)
    {
        rt.Relayout();
        var t = rt.transform;
        var lp = t.localPosition;
        var ls = t.localScale;
        var x = Vector3.Transform(Vector3.UnitX, t.localRotation);
        float angle = MathF.Atan2(x.Y, x.X);
        return Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(lp.X, lp.Y);
    }

    /// <summary>Local units of the element to screen pixels.</summary>
    internal Matrix3x2 ScreenMatrix(RectTransform rt)
    {
        var c = rt.GetComponent<Canvas>();
        if (c != null && c.isRootCanvas) return CanvasMatrix(c);
        var p = rt.parentRect;
        var local = LocalMatrix(rt);
        return p == null ? local : local * ScreenMatrix(p);
    }

    internal struct Node
    {
        public RectTransform rt;
        public Matrix3x2 m;
        public bool clipped;
        public Rect clip;
        public float alpha;
        public bool blocks;
        public float scale;
    }

    readonly List<Node> nodes = new();
    bool nodesDirty = true;
    int nodesFrame = -1;

    List<Node> Nodes()
    {
        if (!nodesDirty && nodesFrame == runtime.frameCount) return nodes;
        nodes.Clear();
        foreach (var c in RootCanvases())
        {
            Walk(c.transform, CanvasMatrix(c), false, default, 1f, true, c.scaleFactor, true);
        }
        nodesDirty = false;
        nodesFrame = runtime.frameCount;
        return nodes;
    }

    void Walk(Transform t, Matrix3x2 m, bool clipped, Rect clip, float alpha, bool blocks, float scale, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        if (!isRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested != null && !nested.enabled) return;
            m = LocalMatrix(rt) * m;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.isActiveAndEnabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }
        var ls = t.localScale;
        nodes.Add(new Node { rt = rt, m = m, clipped = clipped, clip = clip, alpha = alpha, blocks = blocks, scale = scale });
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.isActiveAndEnabled)
        {
            var r = ScreenBounds(rt.rect, m);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }
        float childScale = scale * MathF.Sqrt(Math.Abs(ls.X * ls.Y));
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), m, clipped, clip, alpha, blocks, isRoot ? scale : childScale, false);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    static Rect ScreenBounds(Rect r, Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c) { x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y); }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    // ================= drawing =================

    readonly List<UiDrawItem> drawList = new();

    /// <summary>Everything the canvases show, back to front, for the current screen size.</summary>
    public List<UiDrawItem> BuildDrawList()
    {
        nodesDirty = true;
        drawList.Clear();
        foreach (var n in Nodes())
        {
            foreach (var comp in n.rt.gameObject.GetComponents<Graphic>())
            {
                if (!comp.isActiveAndEnabled) continue;
                var col = comp.color * comp.stateTint;
                col.a *= n.alpha * comp.toggleAlpha;
                if (col.a <= 0.001f) continue;
                var r = n.rt.rect;
                switch (comp)
                {
                    case Image img: AddImage(n, img, r, col); break;
                    case RawImage raw: AddQuad(n, comp, r, col, raw.texture, raw.uvRect); break;
                    case Text txt: AddText(n, txt, r, col); break;
                }
            }
        }
        return drawList;
    }

    void AddImage(Node n, Image img, Rect r, Color col)
    {
        var uv = img.sprite?.uv ?? new Rect(0, 0, 1, 1);
        if (img.type == ImageType.Filled)
        {
            float f = Math.Clamp(img.fillAmount, 0f, 1f);
            if (f <= 0f) return;
            bool vertical = img.fillMethod != FillMethod.Horizontal;
            // Radial fills are drawn as vertical fills: enough for the bars and gauges in use.
            if (!vertical)
            {
                float w = r.width * f, uw = uv.width * f;
                if (img.fillOrigin == 1) { r = new Rect(r.xMax - w, r.y, w, r.height); uv = new Rect(uv.xMax - uw, uv.y, uw, uv.height); }
                else { r = new Rect(r.x, r.y, w, r.height); uv = new Rect(uv.x, uv.y, uw, uv.height); }
            }
            else
            {
                float h = r.height * f, uh = uv.height * f;
                if (img.fillOrigin == 1) { r = new Rect(r.x, r.yMax - h, r.width, h); uv = new Rect(uv.x, uv.yMax - uh, uv.width, uh); }
                else { r = new Rect(r.x, r.y, r.width, h); uv = new Rect(uv.x, uv.y, uv.width, uh); }
            }
        }
        if (img.preserveAspect && img.sprite != null && img.sprite.rect.height > 0 && r.height > 0)
        {
            float sa = img.sprite.rect.width / img.sprite.rect.height, ra = r.width / r.height;
            if (ra > sa) { float w = r.height * sa; r = new Rect(r.center.X - w / 2, r.y, w, r.height); }
            else { float h = r.width / sa; r = new Rect(r.x, r.center.Y - h / 2, r.width, h); }
        }
        AddQuad(n, img, r, col, img.sprite?.texture, uv);
    }

    void AddQuad(Node n, Graphic g, Rect r, Color col, Texture? tex, Rect uv)
    {
        drawList.Add(new UiDrawItem
        {
            kind = UiDrawKind.Quad,
            p0 = Vector2.Transform(new Vector2(r.xMin, r.yMin), n.m),
            p1 = Vector2.Transform(new Vector2(r.xMin, r.yMax), n.m),
            p2 = Vector2.Transform(new Vector2(r.xMax, r.yMax), n.m),
            p3 = Vector2.Transform(new Vector2(r.xMax, r.yMin), n.m),
            color = col,
            texture = tex,
            uv = uv,
            clipped = n.clipped,
            clip = n.clip,
            source = g,
        });
    }

    void AddText(Node n, Text t, Rect r, Color col)
    {
        if (t.text.Length == 0) return;
        float size = t.fontSize;
        var lines = BreakLines(t.text, size, t.wrap ? r.width : float.PositiveInfinity);
        float lineH = size * LINE_HEIGHT * t.lineSpacing;
        float total = lines.Count * lineH;
        int a = (int)t.alignment;
        int col3 = a % 3, row3 = a / 3;
        float top = row3 == 0 ? r.yMax : row3 == 1 ? r.center.Y + total / 2f : r.yMin + total;
        // Pixel size of one unit along x, so that scaled canvases draw proportionally larger text.
        var ux = Vector2.Transform(Vector2.UnitX, n.m) - Vector2.Transform(Vector2.Zero, n.m);
        float px = ux.Length();
        for (int i = 0; i < lines.Count; i++)
        {
            float w = MeasureText(lines[i], size);
            float x = col3 == 0 ? r.xMin : col3 == 1 ? r.center.X - w / 2f : r.xMax - w;
            // Half the extra line height goes above the glyphs.
            var tl = new Vector2(x, top - i * lineH - (lineH - size) * 0.5f);
            drawList.Add(new UiDrawItem
            {
                kind = UiDrawKind.Text,
                text = lines[i],
                fontSize = size * px,
                textTopLeft = Vector2.Transform(tl, n.m),
                color = col,
                clipped = n.clipped,
                clip = n.clip,
                source = t,
            });
        }
    }

    /// <summary>Width of one line of text at a font size (canvas units).</summary>
    public float MeasureText(string s, float fontSize)
    {
        if (textMeasurer != null) return textMeasurer(s, fontSize);
        float w = 0f;
        foreach (var ch in s) w += IsWide(ch) ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
        return w;
    }

    internal static bool IsWide(char c) => c >= 0x2E80 && !(c >= 0xFF61 && c <= 0xFFDC);

    /// <summary>Splits text into lines no wider than maxWidth: at spaces, between CJK characters, or inside a word too long for a line.</summary>
    public List<string> BreakLines(string text, float fontSize, float maxWidth)
    {
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            if (float.IsInfinity(maxWidth) || MeasureText(para, fontSize) <= maxWidth + 0.01f) { result.Add(para); continue; }
            // Tokens: words with their trailing space, and single wide characters.
            var tokens = new List<string>();
            var cur = new System.Text.StringBuilder();
            foreach (var ch in para)
            {
                if (IsWide(ch)) { if (cur.Length > 0) { tokens.Add(cur.ToString()); cur.Clear(); } tokens.Add(ch.ToString()); continue; }
                cur.Append(ch);
                if (ch == ' ') { tokens.Add(cur.ToString()); cur.Clear(); }
            }
            if (cur.Length > 0) tokens.Add(cur.ToString());
            var line = new System.Text.StringBuilder();
            foreach (var tok in tokens)
            {
                string candidate = line.ToString() + tok;
                if (MeasureText(candidate.TrimEnd(), fontSize) <= maxWidth + 0.01f) { line.Append(tok); continue; }
                if (line.Length > 0) { result.Add(line.ToString().TrimEnd()); line.Clear(); }
                // A token wider than the line is cut by characters.
                var piece = new System.Text.StringBuilder();
                foreach (var ch in tok)
                {
                    if (piece.Length > 0 && MeasureText(piece.ToString() + ch, fontSize) > maxWidth + 0.01f) { result.Add(piece.ToString()); piece.Clear(); }
                    piece.Append(ch);
                }
                line.Append(piece);
            }
            if (line.Length > 0 || result.Count == 0) result.Add(line.ToString().TrimEnd());
        }
        return result;
    }

    // ================= raycasting =================

    /// <summary>The topmost raycast target under a screen point (pixels, y up), or none.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var ns = Nodes();
        for (int i = ns.Count - 1; i >= 0; i--)
        {
            var n = ns[i];
            if (!n.blocks) continue;
            if (n.clipped && !n.clip.Contains(screenPoint)) continue;
            bool target = false;
            // Read in place: this runs for every node under the pointer every frame.
            foreach (var c in n.rt.gameObject.components)
                if (c is Graphic g && !g.destroyed && g.raycastTarget && g.isActiveAndEnabled) { target = true; break; }
            if (!target) continue;
            if (!Matrix3x2.Invert(n.m, out var inv)) continue;
            var l = Vector2.Transform(screenPoint, inv);
            if (n.rt.rect.Contains(l)) return n.rt.gameObject;
        }
        return null;
    }

    /// <summary>True when a raycast target of the UI lies under the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>True when the given pointer (mouse -1 or a finger) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        if (pointerId < 0) return Raycast(new Vector2(runtime.input.mousePosition.X, runtime.input.mousePosition.Y)) != null;
        foreach (var t in runtime.input.touches) if (t.fingerId == pointerId) return Raycast(t.position) != null;
        return false;
    }

    // ================= pointer routing =================

    sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public GameObject? press, rawPress, drag;
        public bool down;
    }

    readonly Dictionary<int, PointerState> pointers = new();
    GameObject? hoverTarget;

    static bool Live(Component c) => c is Behaviour b ? b.isActiveAndEnabled : c.isLive;

    /// <summary>The first object from go up its parents with a live component of type T.</summary>
    static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            if (!Object.IsAlive(t.gameObject)) return null;
            foreach (var c in t.gameObject.GetComponents<T>())
                if (c is Component comp && Live(comp)) return t.gameObject;
        }
        return null;
    }

    void Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go == null || !Object.IsAlive(go)) return;
        foreach (var c in go.GetComponents<T>())
        {
            if (c is Component comp && !Live(comp)) continue;
            try { call(c); }
            catch (Exception ex) { runtime.ReportException(c as Object, ex); }
        }
        nodesDirty = true;
    }

    /// <summary>Routes this frame's pointer events to UI elements.</summary>
    internal void ProcessPointer()
    {
        nodesDirty = true;
        var input = runtime.input;
        bool locked = input.cursorLock == CursorLockMode.Locked;
        foreach (var ev in input.pointerEvents)
        {
            if (ev.pointerId < 0 && locked && ev.kind != PointerInputKind.Up) continue;
            switch (ev.kind)
            {
                case PointerInputKind.Down: Down(ev.pointerId, ev.position); break;
                case PointerInputKind.Move: Move(ev.pointerId, ev.position); break;
                case PointerInputKind.Up: Up(ev.pointerId, ev.position); break;
            }
        }
        var mouse = new Vector2(input.mousePosition.X, input.mousePosition.Y);
        var wheel = input.mouseScrollDelta;
        if (!locked && wheel != Vector2.Zero)
        {
            var target = FindHandler<IScrollHandler>(Raycast(mouse));
            var d = new PointerEventData { pointerId = -1, position = mouse, scrollDelta = wheel };
            Execute<IScrollHandler>(target, h => h.OnScroll(d));
        }
        UpdateHover(locked ? null : Raycast(mouse), mouse);
    }

    void UpdateHover(GameObject? hit, Vector2 pos)
    {
        var target = FindHandler<IPointerEnterHandler>(hit);
        if (target == hoverTarget) return;
        var d = new PointerEventData { pointerId = -1, position = pos, pointerCurrentRaycast = hit };
        if (hoverTarget != null && Object.IsAlive(hoverTarget)) Execute<IPointerExitHandler>(hoverTarget, h => h.OnPointerExit(d));
        hoverTarget = target;
        d.pointerEnter = target;
        Execute<IPointerEnterHandler>(target, h => h.OnPointerEnter(d));
    }

    void Down(int id, Vector2 pos)
    {
        if (pointers.TryGetValue(id, out var old) && old.down) Up(id, pos);
        var st = new PointerState { down = true };
        pointers[id] = st;
        var d = st.data;
        d.pointerId = id;
        d.button = PointerButton.Left;
        d.position = d.pressPosition = pos;
        d.delta = Vector2.Zero;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        var hit = Raycast(pos);
        d.pointerCurrentRaycast = hit;
        var press = FindHandler<IPointerDownHandler>(hit);
        d.pointerPress = press;
        Execute<IPointerDownHandler>(press, h => h.OnPointerDown(d));
        press ??= FindHandler<IPointerClickHandler>(hit);
        st.press = press;
        st.rawPress = hit;
        d.pointerPress = press;
        st.drag = FindHandler<IDragHandler>(hit);
        d.pointerDrag = st.drag;
        if (st.drag != null) Execute<IInitializePotentialDragHandler>(st.drag, h => h.OnInitializePotentialDrag(d));
    }

    void Move(int id, Vector2 pos)
    {
        if (!pointers.TryGetValue(id, out var st) || !st.down) return;
        var d = st.data;
        d.delta = pos - d.position;
        d.position = pos;
        if (st.drag == null || !Object.IsAlive(st.drag)) return;
        if (!d.dragging && (!d.useDragThreshold || Vector2.Distance(pos, d.pressPosition) >= dragThreshold))
        {
            d.dragging = true;
            Execute<IBeginDragHandler>(st.drag, h => h.OnBeginDrag(d));
            // A drag taken by another object (a scroll view under a button) cancels the press.
            if (st.press != null && st.press != st.drag)
            {
                Execute<IPointerUpHandler>(st.press, h => h.OnPointerUp(d));
                st.press = null;
                d.pointerPress = null;
                d.eligibleForClick = false;
            }
        }
        if (d.dragging) Execute<IDragHandler>(st.drag, h => h.OnDrag(d));
    }

    void Up(int id, Vector2 pos)
    {
        if (!pointers.TryGetValue(id, out var st) || !st.down) return;
        if (pos != st.data.position) Move(id, pos);
        var d = st.data;
        d.position = pos;
        var hit = Raycast(pos);
        d.pointerCurrentRaycast = hit;
        Execute<IPointerUpHandler>(st.press, h => h.OnPointerUp(d));
        var clickHandler = FindHandler<IPointerClickHandler>(hit);
        if (st.press != null && d.eligibleForClick && clickHandler == st.press)
        {
            d.clickCount = 1;
            Execute<IPointerClickHandler>(st.press, h => h.OnPointerClick(d));
        }
        if (d.dragging && st.drag != null) Execute<IEndDragHandler>(st.drag, h => h.OnEndDrag(d));
        d.dragging = false;
        st.down = false;
        pointers.Remove(id);
    }
}

/// <summary>Queries about the pointer and the UI, in the familiar shape.</summary>
public sealed class EventSystem
{
    static readonly EventSystem instance = new();
    public static EventSystem current => instance;
    public bool IsPointerOverGameObject(int pointerId = -1) => Runtime.Current.ui.IsPointerOverGameObject(pointerId);
}

namespace Skirmish.Engine;

/// <summary>
/// Builds UI trees in code. Each element method makes a child and returns its builder; layout methods
/// change the element and return it, so one line reads as "what, where, how big":
/// <code>
/// var hud = UiBuilder.Canvas("HUD", sortingOrder: 10, referenceResolution: new(1280, 720));
/// hud.Label("Ammo", "30 / 90", 28).Anchor(1, 0).Pivot(1, 0).Pos(-20, 20).Size(240, 40).Align(TextAnchor.LowerRight);
/// hud.Panel("Menu", new Color(0, 0, 0, 0.6f)).Stretch(40).With(m =>
/// {
///     m.Button("Play", "Play", () => Start()).Anchor(0.5f, 0.5f).Size(200, 50);
///     m.Slider("Volume", 0, 1, 0.8f, v => SetVolume(v)).Anchor(0.5f, 0.3f).Size(300, 30);
/// });
/// </code>
/// New elements default to a centred anchor and pivot, zero position and 100 × 100 size.
/// </summary>
public sealed class UiBuilder
{
    public readonly GameObject gameObject;
    public readonly RectTransform rect;

    public UiBuilder(GameObject go)
    {
        gameObject = go;
        rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    public Transform transform => gameObject.transform;
    public T Get<T>() where T : class => gameObject.GetComponent<T>()!;
    public static implicit operator GameObject(UiBuilder b) => b.gameObject;

    // ================= roots =================

    /// <summary>A screen-space canvas; with a reference resolution it scales by the screen (match 0 width .. 1 height).</summary>
    public static UiBuilder Canvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.layer = 5;
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        var s = go.AddComponent<CanvasScaler>();
        if (referenceResolution is Vector2 r)
        {
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            s.referenceResolution = r;
            s.matchWidthOrHeight = matchWidthOrHeight;
        }
        return new UiBuilder(go);
    }

    /// <summary>Wraps an existing UI object (one that has or gets a RectTransform).</summary>
    public static UiBuilder Of(GameObject go) => new(go);

    // ================= elements =================

    /// <summary>An empty element (a container).</summary>
    public UiBuilder Empty(string name)
    {
        var go = new GameObject(name) { layer = gameObject.layer };
        go.transform.SetParent(gameObject.transform, false);
        var b = new UiBuilder(go);
        b.rect.anchoredPosition = Vector2.Zero;
        return b;
    }

    /// <summary>A plain coloured rectangle (a raycast target: it catches the pointer).</summary>
    public UiBuilder Panel(string name, Color? color = null)
    {
        var b = Empty(name);
        b.gameObject.AddComponent<Image>().color = color ?? new Color(0f, 0f, 0f, 0.5f);
        return b;
    }

    public UiBuilder Image(string name, Sprite? sprite = null, Color? color = null, bool raycastTarget = true)
    {
        var b = Empty(name);
        var img = b.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Engine.Color.white;
        img.raycastTarget = raycastTarget;
        return b;
    }

    public UiBuilder RawImage(string name, Texture? texture, Color? color = null, Rect? uvRect = null)
    {
        var b = Empty(name);
        var img = b.gameObject.AddComponent<RawImage>();
        img.texture = texture;
        img.color = color ?? Engine.Color.white;
        img.uvRect = uvRect ?? new Rect(0, 0, 1, 1);
        img.raycastTarget = false;
        return b;
    }

    public UiBuilder Label(string name, string text, int fontSize = 20, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool wrap = true)
    {
        var b = Empty(name);
        var t = b.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Engine.Color.white;
        t.wrap = wrap;
        return b;
    }

    /// <summary>A button with a background and a centred label child named "Text".</summary>
    public UiBuilder Button(string name, string label, System.Action? onClick = null, int fontSize = 20, Color? background = null, Color? textColor = null)
    {
        var b = Empty(name);
        var bg = b.gameObject.AddComponent<Image>();
        bg.color = background ?? new Color(0.22f, 0.24f, 0.28f, 0.92f);
        var btn = b.gameObject.AddComponent<Button>();
        btn.targetGraphic = bg;
        if (onClick != null) btn.onClick.AddListener(onClick);
        if (label.Length > 0) b.Label("Text", label, fontSize, TextAnchor.MiddleCenter, textColor, false).Stretch();
        return b;
    }

    /// <summary>A toggle: a box with a check mark on the left and a label child named "Label".</summary>
    public UiBuilder Toggle(string name, string label, bool isOn = false, Action<bool>? onChanged = null, int fontSize = 20, ToggleGroup? group = null)
    {
        var b = Empty(name).Size(220, 32);
        var hit = b.gameObject.AddComponent<Image>();
        hit.color = Engine.Color.clear;
        var box = b.Image("Background", null, new Color(0.92f, 0.92f, 0.92f, 1f)).Anchors(0, 0.5f, 0, 0.5f).Pivot(0, 0.5f).Pos(2, 0).Size(26, 26);
        var check = box.Image("Checkmark", null, new Color(0.15f, 0.55f, 0.25f, 1f), false).Stretch(5);
        b.Label("Label", label, fontSize, TextAnchor.MiddleLeft).Stretch(36, 0, 0, 0);
        var t = b.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box.Get<Image>();
        t.graphic = check.Get<Image>();
        t.SetIsOnWithoutNotify(isOn);
        if (group != null) t.group = group;
        if (onChanged != null) t.onValueChanged.AddListener(onChanged);
        return b;
    }

    /// <summary>A horizontal slider: background, fill (child "Fill Area/Fill") and a handle (child "Handle Slide Area/Handle").</summary>
    public UiBuilder Slider(string name, float min, float max, float value, Action<float>? onChanged = null, bool wholeNumbers = false)
    {
        var b = Empty(name).Size(260, 24);
        var bg = b.gameObject.AddComponent<Image>();
        bg.color = new Color(0.25f, 0.25f, 0.28f, 0.9f);
        var fillArea = b.Empty("Fill Area").Stretch(0, 0, 0, 0);
        var fill = fillArea.Image("Fill", null, new Color(0.3f, 0.6f, 0.95f, 1f), false).Stretch();
        var handleArea = b.Empty("Handle Slide Area").Stretch(0, 0, 0, 0);
        var handle = handleArea.Image("Handle", null, Engine.Color.white).Size(20, 0).Anchors(0, 0, 0, 1);
        var s = b.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rect;
        s.handleRect = handle.rect;
        s.targetGraphic = handle.Get<Image>();
        s.wholeNumbers = wholeNumbers;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        return b;
    }

    /// <summary>A drop-down with a caption child "Label" and an arrow; opens a list of the options.</summary>
    public UiBuilder Dropdown(string name, IEnumerable<string> options, int value = 0, Action<int>? onChanged = null, int fontSize = 20)
    {
        var b = Empty(name).Size(260, 36);
        var bg = b.gameObject.AddComponent<Image>();
        bg.color = new Color(0.22f, 0.24f, 0.28f, 0.92f);
        var caption = b.Label("Label", "", fontSize, TextAnchor.MiddleLeft, null, false).Stretch(10, 0, 30, 0);
        b.Label("Arrow", "▼", fontSize - 4, TextAnchor.MiddleCenter).Anchors(1, 0, 1, 1).Pivot(1, 0.5f).Size(30, 0);
        var d = b.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.captionText = caption.Get<Text>();
        d.itemFontSize = fontSize;
        d.options.AddRange(options);
        d.SetValueWithoutNotify(value);
        d.RefreshShownValue();
        if (onChanged != null) d.onValueChanged.AddListener(onChanged);
        return b;
    }

    /// <summary>A vertical scroll view: a masked viewport ("Viewport") and a content child ("Content", top-anchored, full width) returned through <paramref name="content"/>.</summary>
    public UiBuilder ScrollView(string name, out UiBuilder content, float contentHeight = 400f, Color? background = null)
    {
        var b = Empty(name);
        var bg = b.gameObject.AddComponent<Image>();
        bg.color = background ?? new Color(0f, 0f, 0f, 0.35f);
        var viewport = b.Empty("Viewport").Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        content = viewport.Empty("Content").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, contentHeight);
        var s = b.gameObject.AddComponent<ScrollRect>();
        s.viewport = viewport.rect;
        s.content = content.rect;
        s.vertical = true;
        s.horizontal = false;
        return b;
    }

    // ================= layout =================

    /// <summary>Both anchors at one point (0..1 of the parent).</summary>
    public UiBuilder Anchor(float x, float y) { rect.anchorMin = rect.anchorMax = new Vector2(x, y); return this; }
    public UiBuilder Anchors(float minX, float minY, float maxX, float maxY) { rect.anchorMin = new Vector2(minX, minY); rect.anchorMax = new Vector2(maxX, maxY); return this; }
    public UiBuilder Pivot(float x, float y) { rect.pivot = new Vector2(x, y); return this; }
    public UiBuilder Pos(float x, float y) { rect.anchoredPosition = new Vector2(x, y); return this; }
    public UiBuilder Size(float w, float h) { rect.sizeDelta = new Vector2(w, h); return this; }

    /// <summary>Fills the parent, inset by the same margin on all sides.</summary>
    public UiBuilder Stretch(float margin = 0f) => Stretch(margin, margin, margin, margin);

    /// <summary>Fills the parent, inset by left, bottom, right and top margins.</summary>
    public UiBuilder Stretch(float left, float bottom, float right, float top)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        return Inset(left, bottom, right, top);
    }

    /// <summary>Fills the rectangle between the current anchors, inset by left, bottom, right and top margins.</summary>
    public UiBuilder Inset(float left, float bottom, float right, float top)
    {
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = new Vector2(left, bottom);
        rect.offsetMax = new Vector2(-right, -top);
        return this;
    }

    public UiBuilder Inset(float margin) => Inset(margin, margin, margin, margin);

    public UiBuilder Scale(float s) { transform.localScale = new Vector3(s, s, 1f); return this; }
    public UiBuilder Rotate(float degrees) { transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f); return this; }
    public UiBuilder Active(bool on) { gameObject.SetActive(on); return this; }

    // ================= looks =================

    public UiBuilder Color(Color c)
    {
        foreach (var g in gameObject.GetComponents<Graphic>()) { g.color = c; return this; }
        return this;
    }

    /// <summary>Sets the text of the element's own Text, or of its "Text"/"Label" child.</summary>
    public UiBuilder SetText(string s)
    {
        var t = gameObject.GetComponent<Text>() ?? transform.Find("Text")?.gameObject.GetComponent<Text>() ?? transform.Find("Label")?.gameObject.GetComponent<Text>();
        if (t != null) t.text = s;
        return this;
    }

    public UiBuilder Align(TextAnchor a) { var t = gameObject.GetComponent<Text>(); if (t != null) t.alignment = a; return this; }
    public UiBuilder FontSize(int s) { var t = gameObject.GetComponent<Text>(); if (t != null) t.fontSize = s; return this; }
    public UiBuilder Raycast(bool on) { foreach (var g in gameObject.GetComponents<Graphic>()) g.raycastTarget = on; return this; }
    public UiBuilder Interactable(bool on) { foreach (var s in gameObject.GetComponents<Selectable>()) s.interactable = on; return this; }

    /// <summary>Adds a component and lets the caller set it up.</summary>
    public UiBuilder Add<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = gameObject.AddComponent<T>();
        setup?.Invoke(c);
        return this;
    }

    /// <summary>Builds children of this element inside the callback; returns this element.</summary>
    public UiBuilder With(Action<UiBuilder> children) { children(this); return this; }

    /// <summary>Hands out this element (to keep a reference) and returns it.</summary>
    public UiBuilder Keep(out UiBuilder self) { self = this; return this; }
    public UiBuilder Keep<T>(out T component) where T : class { component = gameObject.GetComponent<T>()!; return this; }
}
